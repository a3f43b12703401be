namespace Roadstorm.Engine;

/// <summary>What a routine yields: a wait of simulated seconds. Yielding null waits one frame.</summary>
public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public static class Wait
{
    // Routines wait for a handful of fixed times; sharing the wait objects keeps frames free of garbage.
    private static readonly Dictionary<float, WaitSeconds> cache = new();
    private static readonly Lock gate = new();

    /// <summary>Waits until the given simulated time has passed.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(seconds, out var wait))
            {
                wait = new WaitSeconds(seconds);
                cache[seconds] = wait;
            }
            return wait;
        }
    }

    /// <summary>Waits one frame.</summary>
    public const object? NextFrame = null;
}
