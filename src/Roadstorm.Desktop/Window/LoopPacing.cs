using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// The loop's timing around one displayed frame: starts the frame's clock, then sleeps to the next
/// slot at the display's rate (or max_fps), at the rest rate while a software-drawn screen is at
/// rest, at the background rate while the window is minimized or has lost its focus. A rest sleep
/// ends at the player's first input; the frame after it keeps the full rate, because the window
/// library reads input only as a frame ends, so it is the frame after that one that answers.
/// </summary>
public sealed class LoopPacing
{
    private const int RefreshCheckFrames = 120;

    private readonly FramePacer pacer = new();
    private int maxFps;
    private readonly int restFps;
    private int refreshHz;
    private int framesToRefreshCheck;
    private bool everFocused;
    private InputWake wake;
    private Func<TimeSpan, bool>? restSleep;

    /// <param name="restFps">Frames a second of a screen at rest; 0 keeps the full rate.</param>
    public LoopPacing(int maxFps, int restFps)
    {
        this.maxFps = maxFps;
        this.restFps = restFps;
    }

    /// <summary>Most frames a second when vsync does not hold them back (0 follows the display); the settings screen changes it.</summary>
    public int MaxFps
    {
        get => maxFps;
        set => maxFps = value;
    }

    public double BusySeconds => pacer.BusySeconds;

    /// <summary>Real time since the previous frame started (see <see cref="FramePacer.FrameSeconds"/>).</summary>
    public double FrameSeconds => pacer.FrameSeconds;

    /// <summary>Lets rest sleeps end at input: <paramref name="sleepUntilInput"/> is true when input ended it early.</summary>
    public void WakeOnInput(Func<TimeSpan, InputWake, bool> sleepUntilInput) =>
        // Made once: the loop allocates nothing per frame.
        restSleep = t => sleepUntilInput(t, wake);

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
    public void FrameEnd(bool paced, bool resting, bool padConnected)
    {
        var focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        var minimized = Raylib.IsWindowMinimized();
        InBackground = minimized || everFocused && !focused;
        var slot = FramePacer.SlotSeconds(maxFps, refreshHz, InBackground);
        if (!paced || !resting || restFps <= 0)
        {
            pacer.WaitForSlot(paced ? slot : 0);
            return;
        }
        wake = minimized ? InputWake.Nothing : new InputWake(Keys: focused, Pointer: Raylib.IsCursorOnScreen());
        pacer.WaitForRestingSlot(slot, FramePacer.RestingSlotSeconds(slot, restFps, padConnected), restSleep);
    }
}
