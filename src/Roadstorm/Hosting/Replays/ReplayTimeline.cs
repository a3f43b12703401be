namespace Roadstorm.Hosting;

/// <summary>
/// A replay that can be shown at any frame: forward one frame at a time, or sought to any point.
/// The game cannot copy a running session, so a seek re-simulates: from the nearest session parked
/// at or before the point (checkpoints, made in the background by <see cref="Prepare"/> every
/// <see cref="Spacing"/> frames, and wherever the shown session was left), or from the start. Each
/// session is the replay's own throwaway copy, played by the same inputs, so a frame reached by
/// seeking is exactly the frame forward play shows.
/// </summary>
/// <remarks>
/// The sessions run beside the player's (see <see cref="SideSession"/>): between <see cref="Enter"/>
/// and <see cref="Leave"/> the shown session's class-level values are in place; every other call
/// is made in between.
/// </remarks>
public sealed class ReplayTimeline
{
    /// <summary>Checkpoints at least this far apart: 15 s of play, a few dozen milliseconds to re-simulate.</summary>
    public const long MinSpacing = 900;

    /// <summary>
    /// At most this many checkpoints, whatever the length: each is a whole session in memory (a few
    /// hundred kilobytes), and each is played from the start to be made, so more cost more to prepare.
    /// </summary>
    public const int MaxCheckpoints = 32;

    private sealed class Slot
    {
        public ReplayPlayer Player = null!;
        public readonly SideSession Side = new();
        public long Frame => Player.Session.Frame;
    }

    private readonly Func<GameSessionOptions, GameSessionOptions>? configure;
    private readonly List<Slot> parked = new();
    private Slot current;
    private Slot? scout;
    private long scoutTarget;
    private bool scoutingFailed;

    public ReplayTimeline(Replay replay, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        Replay = replay;
        this.configure = configure;
        Spacing = Math.Max(MinSpacing, (replay.EndFrame + MaxCheckpoints - 1) / MaxCheckpoints);
        current = NewSlot();
        current.Side.Leave();
    }

    public Replay Replay { get; }
    public long Spacing { get; }
    public long EndFrame => Replay.EndFrame;

    /// <summary>The session shown.</summary>
    public GameSession Session => current.Player.Session;
    public long Frame => current.Frame;
    public bool AtEnd => current.Player.Finished || Frame >= EndFrame;

    /// <summary>Frames of the sessions parked to seek from.</summary>
    public IEnumerable<long> Checkpoints => parked.Select(p => p.Frame).Order();

    public bool Entered => current.Side.Inside;

    /// <summary>How many frames the last seek simulated (what a seek costs).</summary>
    public long LastSeekFrames { get; private set; }

    /// <summary>Puts the shown session's class-level values in place (the host shows it from now).</summary>
    public void Enter() => current.Side.Enter();

    /// <summary>Puts the outer session's values back.</summary>
    public void Leave() => current.Side.Leave();

    /// <summary>One frame forward; false at the end.</summary>
    /// <exception cref="ReplayFormatException">The replay stops on an input that no longer fits the game.</exception>
    public bool Step() => current.Player.StepFrame();

    /// <summary>Shows <paramref name="frame"/> (held to 0 … the end).</summary>
    public void SeekTo(long frame)
    {
        var target = Math.Clamp(frame, 0, EndFrame);
        LastSeekFrames = 0;
        if (target == Frame) return;
        var best = Frame <= target ? current : null;
        foreach (var slot in parked)
            if (slot.Frame <= target && slot.Frame > (best?.Frame ?? -1)) best = slot;
        // The checkpoint on its way there may be further on than anything parked (a far seek early on).
        if (scout is not null && scout.Frame <= target && scout.Frame > (best?.Frame ?? -1))
        {
            best = scout;
            scout = null;
            parked.Add(best);
        }
        if (!ReferenceEquals(best, current))
        {
            current.Side.Leave();
            Park(current);
            if (best is null)
            {
                best = NewSlot();
            }
            else
            {
                parked.Remove(best);
                best.Side.Enter();
            }
            current = best;
        }
        var from = Frame;
        while (Frame < target && Step()) { }
        LastSeekFrames = Frame - from;
    }

    /// <summary>
    /// Shows about <paramref name="frame"/> at once while the bar is dragged, using up no checkpoint:
    /// a session no checkpoint depends on goes on to the frame when it is at most a spacing behind
    /// it; otherwise the nearest session parked at or below the frame is shown as it stands (a
    /// spacing or so short of it, two while a checkpoint used up before the drag is made again). Each seek of a drag would otherwise use up the checkpoint it started
    /// from, and a drag back would soon re-simulate from the start. A <see cref="SeekTo"/> where
    /// the drag ends shows the exact frame.
    /// </summary>
    public void ScrubTo(long frame)
    {
        var target = Math.Clamp(frame, 0, EndFrame);
        LastSeekFrames = 0;
        if (target == Frame) return;
        Slot? free = Frame <= target && Spare(current) ? current : null;
        foreach (var slot in parked)
            if (slot.Frame <= target && slot.Frame > (free?.Frame ?? -1) && Spare(slot)) free = slot;
        Slot? mark = Frame <= target ? current : null;
        foreach (var slot in parked)
            if (slot.Frame <= target && slot.Frame > (mark?.Frame ?? -1)) mark = slot;
        if (free is not null && (target - free.Frame <= Spacing || free.Frame >= mark!.Frame))
        {
            // Close enough to reach, or the nearest there is: on by at most a spacing.
            Show(free);
            var from = Frame;
            while (Frame < target && Frame - from < Spacing && Step()) { }
            LastSeekFrames = Frame - from;
        }
        else if (mark is not null) Show(mark);
        // Nothing at or below the frame (right after opening, before the shown one): an exact seek.
        else SeekTo(target);
    }

    // Makes a parked session the shown one, its values in place; the one shown before is parked.
    private void Show(Slot slot)
    {
        if (ReferenceEquals(slot, current)) return;
        current.Side.Leave();
        parked.Remove(slot);
        Park(current);
        slot.Side.Enter();
        current = slot;
    }

    // No checkpoint is lost if it is moved: it covers no grid point that another parked session does not.
    private bool Spare(Slot slot)
    {
        for (var g = Spacing; g < EndFrame; g += Spacing)
            if (Covers(slot, g) && !parked.Any(s => !ReferenceEquals(s, slot) && Covers(s, g))) return false;
        return true;
    }

    /// <summary>
    /// Makes checkpoints, up to <paramref name="frames"/> simulated frames of work; false once every
    /// checkpoint is there. The host calls it between frames with what time it can spare.
    /// </summary>
    public bool Prepare(long frames)
    {
        if (scoutingFailed) return false;
        if (scout is null && !StartScout()) return false;
        current.Side.Leave();
        try
        {
            scout!.Side.Enter();
            try
            {
                for (long i = 0; i < frames && scout.Frame < scoutTarget; i++)
                    if (!scout.Player.StepFrame()) break;
            }
            finally
            {
                scout.Side.Leave();
            }
        }
        catch (ReplayFormatException)
        {
            // The shown session stops on the same input when it gets there; there is nothing to seek past it.
            scoutingFailed = true;
            scout = null;
            return false;
        }
        finally
        {
            current.Side.Enter();
        }
        if (scout.Frame >= scoutTarget || scout.Player.Finished)
        {
            Park(scout);
            scout = null;
        }
        return true;
    }

    // The checkpoints just behind the shown frame first (a step back uses one up), then the ones
    // ahead from the far end: the one on its way there is furthest on soonest, so a far seek early
    // on starts from it and no seek re-simulates more than about half the replay.
    private IEnumerable<long> GridByNeed()
    {
        var below = Frame / Spacing * Spacing;
        var last = (EndFrame - 1) / Spacing * Spacing;
        for (var g = Math.Min(below, last); g >= Spacing; g -= Spacing) yield return g;
        for (var g = last; g > below; g -= Spacing) yield return g;
    }

    private bool StartScout()
    {
        foreach (var g in GridByNeed())
        {
            if (Covered(g)) continue;
            // Built from a session no checkpoint needs, or from the start.
            Slot? from = null;
            foreach (var slot in parked)
                if (slot.Frame <= g && !Needed(slot) && slot.Frame > (from?.Frame ?? -1)) from = slot;
            if (from is not null)
            {
                parked.Remove(from);
                scout = from;
            }
            else
            {
                current.Side.Leave();
                scout = NewSlot();
                scout.Side.Leave();
                current.Side.Enter();
            }
            scoutTarget = g;
            return true;
        }
        return false;
    }

    private bool Covered(long grid) => parked.Any(s => Covers(s, grid)) || (scout is not null && scoutTarget == grid);

    private bool Covers(Slot slot, long grid) => slot.Frame >= grid && slot.Frame <= grid + Spacing / 2;

    private bool Needed(Slot slot)
    {
        for (var g = Spacing; g < EndFrame; g += Spacing)
            if (Covers(slot, g) && parked.First(s => Covers(s, g)) == slot) return true;
        return false;
    }

    private void Park(Slot slot)
    {
        parked.Add(slot);
        // Sessions left where the shown one was are kept while there is room; the oldest spare goes first.
        while (parked.Count > MaxCheckpoints + 2)
        {
            var spare = parked.FirstOrDefault(s => !Needed(s));
            if (spare is null) break;
            parked.Remove(spare);
        }
    }

    /// <summary>A fresh session at frame 0, its values in place (entered).</summary>
    private Slot NewSlot()
    {
        var slot = new Slot();
        slot.Side.Enter();
        slot.Player = new ReplayPlayer(Replay, options =>
        {
            options = options with { SurviveBehaviourErrors = true, CaptureLog = false };
            return configure?.Invoke(options) ?? options;
        });
        return slot;
    }
}
