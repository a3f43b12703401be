using System.Diagnostics;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// Holds the loop to a frame rate by sleeping until each frame's slot comes round, so a display
/// without vsync (or a driver that ignores it) does not redraw as fast as the CPU allows. When vsync
/// does hold frames back, the slots are a little shorter than the display's frames and always in the
/// past, so it never adds a wait of its own. An unfocused or minimized window draws about twelve
/// frames a second: five simulation steps each, so the game's clock still keeps real time.
/// </summary>
public sealed class FramePacer
{
    public const int FallbackRefreshHz = 60;
    // Slots a little shorter than the display's frame stay behind a working vsync.
    public const double RefreshSlotShare = 0.97;
    public const double BackgroundSeconds = FixedStepClock.Step * FixedStepClock.MaxStepsPerFrame - 0.002;
    // Shorter waits are not worth a sleep (the scheduler would overshoot them).
    public const double ShortestSleep = 0.0005;
    // The longest rest sleep while a pad is connected: its presses cannot end a sleep early.
    public const double PadRestSeconds = 0.05;

    private readonly Func<long> timestamp;
    private readonly Action<TimeSpan> sleep;
    private long frameStart;
    private bool started;
    private double deadline = double.NaN;

    public FramePacer() : this(Stopwatch.GetTimestamp, Thread.Sleep) { }

    public FramePacer(Func<long> timestamp, Action<TimeSpan> sleep)
    {
        this.timestamp = timestamp;
        this.sleep = sleep;
    }

    /// <summary>Seconds the last frame was busy, from its start to just before its sleep.</summary>
    public double BusySeconds { get; private set; }

    /// <summary>Seconds slept after the last frame.</summary>
    public double SleptSeconds { get; private set; }

    /// <summary>The last sleep was cut short (by input, through the sleep the caller gave).</summary>
    public bool WokenEarly { get; private set; }

    /// <summary>
    /// Sleeps a frame of a screen at rest: until the rest slot, or until <paramref name="sleepUntilInput"/>
    /// (true when it ended early) sees input. The frame after such a wake keeps the usual slot: the
    /// window library reads input only as a frame ends, so that frame is the one that answers it.
    /// </summary>
    public void WaitForRestingSlot(double slotSeconds, double restSlotSeconds, Func<TimeSpan, bool>? sleepUntilInput)
    {
        if (WokenEarly) WaitForSlot(slotSeconds);
        else WaitForSlot(restSlotSeconds, sleepUntilInput);
    }

    /// <summary>The slot of one frame: the background rate, max_fps when set, else just under the display's refresh.</summary>
    public static double SlotSeconds(int maxFps, int refreshHz, bool background)
    {
        if (background) return BackgroundSeconds;
        if (maxFps > 0) return 1.0 / maxFps;
        if (refreshHz < 20 || refreshHz > 1000) refreshHz = FallbackRefreshHz;
        return RefreshSlotShare / refreshHz;
    }

    /// <summary>
    /// The slot of a screen at rest: the rest rate, unless the usual slot is longer already. A pad
    /// cannot end a rest sleep early (the window library reads it once a frame), so while one is
    /// connected the rest slot is held to <see cref="PadRestSeconds"/>.
    /// </summary>
    public static double RestingSlotSeconds(double slotSeconds, int restFps, bool padConnected = false)
    {
        if (restFps <= 0) return slotSeconds;
        var rest = 1.0 / restFps;
        if (padConnected) rest = Math.Min(rest, PadRestSeconds);
        return Math.Max(slotSeconds, rest);
    }

    /// <summary>The time a frame may take to show at the display's rate (or max_fps).</summary>
    public static double BudgetSeconds(int maxFps, int refreshHz)
    {
        if (maxFps > 0) return 1.0 / maxFps;
        if (refreshHz < 20 || refreshHz > 1000) refreshHz = FallbackRefreshHz;
        return 1.0 / refreshHz;
    }

    /// <summary>
    /// Real time from the previous frame's start to this one's, 0 on the first: the loop's own clock,
    /// since a frame presented without the window library's end of frame leaves its frame time stale.
    /// </summary>
    public double FrameSeconds { get; private set; }

    public void FrameStart()
    {
        var now = timestamp();
        FrameSeconds = started ? Math.Max(0, Seconds(now - frameStart)) : 0;
        frameStart = now;
        started = true;
    }

    /// <summary>
    /// After the frame was presented: sleeps until the next slot. Zero or less does not wait. A
    /// <paramref name="wakeableSleep"/> (true when it ended early) replaces the plain sleep; after an
    /// early end the slots are counted afresh from the next frame.
    /// </summary>
    public void WaitForSlot(double slotSeconds, Func<TimeSpan, bool>? wakeableSleep = null)
    {
        var now = Seconds(timestamp());
        BusySeconds = now - Seconds(frameStart);
        SleptSeconds = 0;
        WokenEarly = false;
        if (!(slotSeconds > 0))
        {
            deadline = double.NaN;
            return;
        }
        // Slots follow each other, so an overslept frame is made up by the next; a frame that fell
        // far behind starts the count again rather than rushing to catch up.
        deadline = double.IsNaN(deadline) ? Seconds(frameStart) + slotSeconds : deadline + slotSeconds;
        if (deadline < now - slotSeconds) deadline = now;
        var wait = deadline - now;
        if (wait < ShortestSleep) return;
        if (wakeableSleep is null)
        {
            sleep(TimeSpan.FromSeconds(wait));
            SleptSeconds = wait;
            return;
        }
        WokenEarly = wakeableSleep(TimeSpan.FromSeconds(wait));
        SleptSeconds = Seconds(timestamp()) - now;
        if (WokenEarly) deadline = double.NaN;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
