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
    // Lock-free reads: runtimes on other threads (tests, tools) must not make a frame wait or allocate.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> cache = new();

    /// <summary>Waits until the given simulated time has passed.</summary>
    public static WaitSeconds Seconds(float seconds) => cache.GetOrAdd(seconds, static s => new WaitSeconds(s));
}
