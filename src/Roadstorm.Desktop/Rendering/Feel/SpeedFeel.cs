using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>What the speed effects ask the sound to do, gathered between two displayed frames.</summary>
public struct FeelCues
{
    /// <summary>The car's speed as a share of top speed, 0 off the road or after a wreck.</summary>
    public float SpeedFraction;
    public int NewAlarms;
    public int NearMisses;
}

/// <summary>
/// The feel of speed in a run, all in the picture and the sound: the view widens and trembles with
/// speed, the road ahead bends into curves and hills, streaks rush past, hostile missiles are
/// warned of, reachable boxes marked and near misses popped. It reads the session after each step
/// and never feeds anything back, so every run and replay goes exactly as without it.
/// </summary>
public sealed class SpeedFeel
{
    private const float SecondsPerFrame = 1f / 60f;
    private const float FovGain = 14f;
    private const float ShakeAmplitude = 0.35f;

    private readonly RoadScan scan = new();
    private readonly NearMissWatch nearMiss = new();
    private readonly MissileWarnings missiles = new();
    private readonly List<(long Frame, Vector3 At)> pops = new();
    private FeelCues cues;
    private long now;
    private float shownSpeed, lastShownSpeed;
    private bool hasCar;

    public FeelSwitches Switches { get; set; } = new();

    /// <summary>The player's Gameplay settings: screen shake and flashes on or off.</summary>
    public bool PlayerShake { get; set; } = true;
    public bool PlayerFlashes { get; set; } = true;

    public bool ShakeOn => Switches.Shake && PlayerShake;
    public bool FlashesOn => Switches.Flashes && PlayerFlashes;

    /// <summary>Near misses still popping, for tests and the screenshot tool.</summary>
    public int PopsShowing => pops.Count;
    public IReadOnlyList<MissileWarning> Warnings => missiles.Warnings;
    public bool Live => scan.Live;
    public float Speed => scan.Speed;
    public int Family => scan.Family;

    /// <summary>The bend of the last view adjusted.</summary>
    public RoadBend Bend { get; private set; }

    /// <summary>Seconds since the newest near miss popped; null with none showing.</summary>
    public float? NewestPopAge => pops.Count == 0 ? null : (now - pops[^1].Frame) * SecondsPerFrame;

    /// <summary>A speed (game units) the effects show instead of the car's, for the screenshot tool; null for the car's.</summary>
    public float? SpeedOverride { get; set; }

    public void AfterStep(GameSession session)
    {
        now = session.Frame;
        scan.Look(session.Runtime);
        hasCar = scan.InRun && scan.Car.Size != Vector3.Zero && session.Runtime.FindWithTag(Roadstorm.Run.GameTags.Player) is not null;
        nearMiss.Observe(scan, now);
        missiles.Observe(scan);
        lastShownSpeed = shownSpeed;
        // Eased, so a wreck's sudden stop winds the view back instead of snapping it.
        shownSpeed += (scan.Speed / TopSpeed - shownSpeed) * 0.2f;
        if (Switches.NearMiss)
            foreach (var at in nearMiss.Misses)
            {
                pops.Add((now, at));
                cues.NearMisses++;
            }
        if (Switches.Warnings) cues.NewAlarms += missiles.NewAlarms;
        for (var i = pops.Count - 1; i >= 0; i--)
            if (!scan.InRun || (now - pops[i].Frame) * SecondsPerFrame > ClosePop.Seconds) pops.RemoveAt(i);
    }

    /// <summary>
    /// The car touched something (a hit or a crash): a near miss of the last moment was no miss,
    /// so its pop is taken back.
    /// </summary>
    public void Touched()
    {
        for (var i = pops.Count - 1; i >= 0; i--)
            if ((now - pops[i].Frame) * SecondsPerFrame <= TakenBackSeconds) pops.RemoveAt(i);
    }

    private const float TakenBackSeconds = 0.4f;

    /// <summary>The game's top speed in its own units (310, 155 km/h on the display).</summary>
    public const float TopSpeed = 310f;

    /// <summary>The speed share drawn this frame, between the last two steps.</summary>
    public float SpeedFraction(float blend) =>
        SpeedOverride is { } forced ? forced / TopSpeed : lastShownSpeed + (shownSpeed - lastShownSpeed) * blend;

    /// <summary>The sound's share since it last asked.</summary>
    public FeelCues TakeCues()
    {
        var taken = cues;
        taken.SpeedFraction = Switches.Sound ? scan.Speed / TopSpeed : 0f;
        cues = default;
        return taken;
    }

    /// <summary>The run's view as the player sees it: wider and trembling with speed, the road ahead bent.</summary>
    public ViewCamera Adjust(ViewCamera view, float blend)
    {
        if (!hasCar) return view;
        var f = SpeedFraction(blend);
        if (Switches.Fov && f > 0f) view = view.WithFieldOfView(view.Camera.FovY + FovGain * MathF.Pow(f, 1.3f));
        if (ShakeOn) view = view.Shifted(Shake(f, (now + blend) * SecondsPerFrame));
        if (Switches.Bend) view.Bend = RoadBend.For(scan.Family, view.Position.Z);
        if (Switches.Streaks) view.PaintSmear = PaintSmear(f);
        Bend = view.Bend;
        return view;
    }

    /// <summary>A run's sky with the distance fading into it; the menus keep their sky as it is.</summary>
    public SkyLight Light(SkyLook sky) => Switches.Light && scan.InRun ? SkyLight.Matched(sky) : SkyLight.Plain(sky);

    /// <summary>The road paint's smear for a share of top speed: none below half, a dash's length at the top.</summary>
    public static float PaintSmear(float fraction) => 9f * Math.Clamp((fraction - 0.5f) / 0.5f, 0f, 1f);

    /// <summary>A fine, fast tremble that starts past half speed and grows to top speed.</summary>
    public static Vector3 Shake(float fraction, double seconds)
    {
        var k = Math.Clamp((fraction - 0.55f) / 0.45f, 0f, 1f);
        if (k <= 0f) return Vector3.Zero;
        var a = ShakeAmplitude * k * k;
        var t = (float)(seconds % 1000.0);
        return new Vector3(
            a * (0.6f * MathF.Sin(t * 47f) + 0.4f * MathF.Sin(t * 83f + 1.1f)),
            a * (0.6f * MathF.Sin(t * 59f + 0.4f) + 0.4f * MathF.Sin(t * 97f + 2.3f)),
            0f);
    }

    public void Paint(GameRuntime runtime, in ViewCamera view, float blend, InstanceBatch[] blended)
    {
        if (hasCar && Switches.Streaks) PassStreaks.Paint(runtime, view, SpeedFraction(blend), blended);
    }

    /// <summary>Streaks and hazard marks: over the world, under the interface.</summary>
    public void DrawUnderUi(in ViewCamera view, float blend, int width, int height)
    {
        if (!hasCar) return;
        var seconds = (now + blend) * SecondsPerFrame;
        if (Switches.Streaks) SpeedStreaks.Draw(Vanishing(view, width, height), SpeedFraction(blend), seconds, width, height);
        if (!Switches.Warnings || !scan.Live) return;
        foreach (var h in scan.Hazards)
            if (h.Kind == HazardKind.Box && BoxReach.Reachable(h, scan.Car)) HazardMarks.Box(view, h.Bounds, BoxReach.InLine(h, scan.Car), width, height);
        foreach (var w in missiles.Warnings) HazardMarks.MissileEdge(w, seconds, FlashesOn, width, height);
    }

    /// <summary>The "CLOSE!" pops, over the interface as the "+1 BOX" is, and the missile warning signs over everything.</summary>
    public void DrawOverUi(TextPainter text, PopLayout layout, in ViewCamera view, float blend, int width, int height)
    {
        foreach (var (frame, at) in pops) ClosePop.Draw(text, layout, view, at, (now - frame + blend) * SecondsPerFrame, width, height);
        if (!hasCar || !Switches.Warnings || !scan.Live) return;
        var seconds = (now + blend) * SecondsPerFrame;
        foreach (var w in missiles.Warnings) HazardMarks.MissileSign(view, w, seconds, FlashesOn, width, height);
    }

    /// <summary>Where the road runs to on the screen: the streaks rush out from there.</summary>
    private static Vector2 Vanishing(in ViewCamera view, int width, int height)
    {
        var flat = new Vector3(view.Forward.X, 0, view.Forward.Z);
        if (flat.LengthSquared() < 1e-4f) return new Vector2(width / 2f, height / 2f);
        var straight = view;
        straight.Bend = RoadBend.None;
        ScreenProjection.Project(straight, view.Position + Vector3.Normalize(flat) * 3000f, width, height, out var p);
        return p;
    }
}
