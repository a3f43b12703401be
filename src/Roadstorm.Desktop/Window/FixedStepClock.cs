namespace Roadstorm.Desktop.Window;

/// <summary>
/// Turns real frame times into whole 60 Hz simulation steps. The backlog is capped, so after a stall
/// (a dragged window, a slow disk) the game slows down for a moment instead of spiralling.
/// </summary>
public sealed class FixedStepClock
{
    public const double Step = 1.0 / FrameClock.FramesPerSecond;
    public const int MaxStepsPerFrame = 5;

    private double backlog;

    /// <summary>How many steps are due after <paramref name="elapsedSeconds"/> of real time.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!double.IsFinite(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        backlog = Math.Min(backlog + elapsedSeconds, Step * MaxStepsPerFrame);
        var steps = (int)((backlog + 1e-9) / Step);
        backlog -= steps * Step;
        if (backlog < 0) backlog = 0;
        return steps;
    }

    /// <summary>How far real time is past the last step, as a share of a step (0 to just under 1).</summary>
    public float Leftover => (float)Math.Clamp(backlog / Step, 0, 1);

    /// <summary>Forgets the backlog (after a pause, so the game does not jump).</summary>
    public void Reset() => backlog = 0;
}
