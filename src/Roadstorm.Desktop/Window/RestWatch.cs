namespace Roadstorm.Desktop.Window;

/// <summary>
/// Whether the screen is at rest: a menu (or a paused or finished run) that nobody has touched for
/// half a second. On a software rasterizer every frame costs the CPU a core's worth of filling, so such
/// a screen is drawn at the slower rest rate; the first input brings the full rate back at once.
/// </summary>
/// <param name="quietFromStart">
/// Nobody has touched the window yet, so a still first screen rests from its first frame: the half
/// second only keeps the full rate for what follows an input.
/// </param>
public sealed class RestWatch(bool quietFromStart = false)
{
    /// <summary>Seconds without input before a still screen rests.</summary>
    public const double QuietSeconds = 0.5;

    private double quiet = quietFromStart ? QuietSeconds : 0;

    public bool Resting => quiet >= QuietSeconds;

    /// <param name="seconds">Real time since the last frame.</param>
    /// <param name="input">The player touched something this frame.</param>
    /// <param name="still">Nothing on screen moves by the game's own doing beyond a menu's backdrop (no live run, no demo).</param>
    public void Frame(double seconds, bool input, bool still)
    {
        if (input || !still || !double.IsFinite(seconds) || seconds < 0)
        {
            quiet = 0;
            return;
        }
        quiet = Math.Min(quiet + seconds, QuietSeconds);
    }
}
