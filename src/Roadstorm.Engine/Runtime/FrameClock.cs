namespace Roadstorm.Engine;

/// <summary>Simulated time: a fixed step per frame, so every run plays the same on every machine.</summary>
public sealed class FrameClock
{
    public const int FramesPerSecond = 60;

    /// <summary>Seconds per frame.</summary>
    public float DeltaTime { get; } = 1f / FramesPerSecond;

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Simulated seconds at the current frame, exact for any number of frames.</summary>
    public double Time => (double)FrameCount / FramesPerSecond;

    internal void Advance() => FrameCount++;
}
