using Roadstorm.Hosting.Ghosts;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The window's side of the ghost: keeps the best won run of each level (the fastest win) and
/// drives the level's ghost alongside the next attempt. Reads the session only.
/// </summary>
public sealed class GhostView(GhostLibrary library, bool show, bool record, EngineLog log)
{
    private readonly GhostRecorder recorder = new();
    private readonly GhostClock clock = new();
    private GameObject? runCar;
    private GhostRun? ghost;

    public GhostRun? Current => ghost;

    /// <summary>Frames the ghost has driven in this run (−1 while it waits on the start).</summary>
    public long Frame => clock.Frame;

    /// <summary>Whether the ghost is driven beside the player (the setting; a change shows from the next run).</summary>
    public bool Show { get; set; } = show;

    /// <summary>A won run was kept as its level's ghost (a new fastest win).</summary>
    public event Action<GhostRun>? Kept;

    /// <summary>A ghost given for its level (a replay's run being raced) instead of the library's.</summary>
    public GhostRun? Fixed { get; init; }

    public void AfterStep(GameSession session)
    {
        if (record && recorder.Observe(session) is { } won && library.Offer(won, log.Write))
        {
            log.Write($"Ghost of level {won.Level} kept: a win in {won.Frames} frames");
            Kept?.Invoke(won);
        }
        clock.Observe(session);
        if (ReferenceEquals(clock.Car, runCar)) return;
        runCar = clock.Car;
        var level = (int)session.Prefs.GetFloat(SavedKeys.Level);
        ghost = Show && runCar is not null ? (Fixed is { } given && given.Level == level ? given : library.Load(level, log.Write)) : null;
    }

    public void Paint(GameRuntime runtime, float blend, InstanceBatch[] blended)
    {
        if (!Show || ghost is null || runCar is null || !runCar.IsAlive() || !runCar.ActiveInHierarchy) return;
        // The ghost waits at the start through the countdown and at the finish once its run is over;
        // between steps it is drawn part of the way, as the car is.
        var at = Vector3.Lerp(ghost.At(clock.Frame - 1), ghost.At(clock.Frame), Math.Clamp(blend, 0f, 1f));
        GhostPainter.Paint(runtime, runCar, at, blended);
    }
}
