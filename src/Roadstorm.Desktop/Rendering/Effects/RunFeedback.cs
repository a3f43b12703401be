using Roadstorm.Desktop.Rendering.Feel;
using Roadstorm.Desktop.Ui;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>
/// What the window adds to a run so the player feels it: a crash's flash, shake and debris, the red
/// edge of a hit, the burst and "+1 BOX" of a destroyed box and the trails of the warheads. It
/// watches the session after each frame and draws; it never feeds anything back into the game.
/// </summary>
public sealed class RunFeedback : IWorldOverlay
{
    private const float SecondsPerFrame = 1f / 60f;
    private const float KeepSeconds = 2f;

    private readonly ImpactWatch watch = new();
    private readonly MissileTrails trails = new();
    private readonly List<RunEvent> recent = new();
    private long now;
    private bool endMenuShown;

    /// <summary>The level's ghost car, drawn with the effects (none when switched off).</summary>
    public GhostView? Ghost { get; set; }

    /// <summary>The feel of speed: the view, streaks, hazard marks and near misses.</summary>
    public SpeedFeel Feel { get; } = new();

    /// <summary>The effects still playing, oldest first.</summary>
    public IReadOnlyList<RunEvent> Recent => recent;

    public void AfterStep(GameSession session)
    {
        now = session.Frame;
        Ghost?.AfterStep(session);
        Feel.AfterStep(session);
        var events = watch.Observe(session);
        for (var i = 0; i < events.Count; i++)
        {
            recent.Add(events[i]);
            if (events[i].Kind is RunEventKind.Hit or RunEventKind.Crash) Feel.Touched();
        }
        for (var i = recent.Count - 1; i >= 0; i--)
            if (Age(recent[i]) > KeepSeconds) recent.RemoveAt(i);
        // Once an end menu is up the road is being cleared; debris would hang in the empty world.
        endMenuShown = RunState.EndMenuUp;
        if (session.Runtime.Scenes.ActiveSceneIndex != GameScenes.Run || endMenuShown)
        {
            recent.Clear();
            trails.Clear();
            return;
        }
        trails.Observe(session.Runtime, now);
    }

    private float Age(in RunEvent e) => (now - e.Frame) * SecondsPerFrame;

    public ViewCamera Adjust(in ViewCamera view, float blend)
    {
        var offset = Vector3.Zero;
        if (Feel.ShakeOn)
            foreach (var e in recent)
                if (e.Kind == RunEventKind.Crash) offset += CameraShake.Offset(Age(e), (int)e.Frame);
        return Feel.Adjust(view.Shifted(offset), blend);
    }

    public SkyLight Light(SkyLook sky) => Feel.Light(sky);

    public void Paint(GameRuntime runtime, in ViewCamera view, float blend, InstanceBatch[] opaque, InstanceBatch[] blended)
    {
        var boxes = blended[(int)ShapeKind.Box];
        var spheres = blended[(int)ShapeKind.Sphere];
        foreach (var e in recent)
        {
            // Between steps, as the scene is: the debris moves as smoothly as the cars.
            var age = MathF.Max(0f, Age(e) - (1f - blend) * SecondsPerFrame);
            if (e.Kind == RunEventKind.Crash) DebrisPainter.Crash(e.Position, age, (int)e.Frame, boxes, spheres);
            else if (e.Kind == RunEventKind.BoxDestroyed) DebrisPainter.Box(e.Position, age, (int)e.Frame, boxes, spheres, view.Position);
        }
        if (runtime.Scenes.ActiveSceneIndex == GameScenes.Run && runtime.FindWithTag(GameTags.Player) is not null)
        {
            var finish = RunState.FinishZ(runtime.Prefs);
            var ahead = finish - view.Position.Z;
            if (ahead > -60f && ahead < view.FarPlane) FinishLinePainter.Paint(finish, opaque[(int)ShapeKind.Box]);
        }
        if (!endMenuShown) Ghost?.Paint(runtime, blend, blended);
        var list = trails.Trails;
        for (var i = 0; i < list.Count; i++) TrailPainter.Paint(list[i], now, boxes, boxes);
        Feel.Paint(runtime, view, blend, blended);
    }

    /// <summary>The flashes, streaks and hazard marks: over the world, under the interface.</summary>
    public void DrawUnderUi(in ViewCamera view, float blend, int width, int height)
    {
        Feel.DrawUnderUi(view, blend, width, height);
        if (!Feel.FlashesOn) return;
        foreach (var e in recent)
        {
            if (e.Kind == RunEventKind.Crash) ScreenFlash.Crash(Age(e), width, height);
            else if (e.Kind == RunEventKind.Hit) ScreenFlash.Hit(Age(e), e.Damage, width, height);
        }
    }

    /// <summary>The "+1 BOX" and "CLOSE!" pops, over the interface so the mission hint never hides them.</summary>
    public void DrawOverUi(TextPainter text, PopLayout pops, in ViewCamera view, float blend, int width, int height)
    {
        foreach (var e in recent)
            if (e.Kind == RunEventKind.BoxDestroyed) BoxPop.Draw(text, pops, view, e.Position, Age(e), width, height);
        Feel.DrawOverUi(text, pops, view, blend, width, height);
    }
}
