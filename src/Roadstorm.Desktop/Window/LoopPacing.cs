using Raylib_cs;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// The loop's timing around one displayed frame: starts the frame's clock, then sleeps to the next
/// slot at the display's rate (or max_fps), at the background rate while the window is minimized
/// or has lost its focus.
/// </summary>
public sealed class LoopPacing
{
    private const int RefreshCheckFrames = 120;

    private readonly FramePacer pacer = new();
    private readonly int maxFps;
    private int refreshHz;
    private int framesToRefreshCheck;
    private bool everFocused;

    public LoopPacing(int maxFps) => this.maxFps = maxFps;

    public double BusySeconds => pacer.BusySeconds;

    /// <summary>What a frame may take to keep the rate.</summary>
    public double BudgetSeconds => FramePacer.BudgetSeconds(maxFps, refreshHz);

    /// <summary>The window is minimized, or it had the focus and lost it.</summary>
    public bool InBackground { get; private set; }

    public void FrameStart()
    {
        if (--framesToRefreshCheck <= 0)
        {
            // The window may have moved to another monitor.
            refreshHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            framesToRefreshCheck = RefreshCheckFrames;
        }
        pacer.FrameStart();
    }

    /// <summary>After the frame was presented; <paramref name="paced"/> false skips the sleep (timed frames).</summary>
    public void FrameEnd(bool paced = true)
    {
        var focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        InBackground = Raylib.IsWindowMinimized() || everFocused && !focused;
        pacer.WaitForSlot(paced ? FramePacer.SlotSeconds(maxFps, refreshHz, InBackground) : 0);
    }
}
