namespace Roadstorm.Desktop.Audio.Feel;

/// <summary>
/// The engine's note through five gears: within a gear it climbs as the car speeds up, and at each
/// change up it drops back a little, higher in every gear, so the note rises overall with speed.
/// The game asks for the engine's pitch as the car's share of its top speed; this turns that into
/// the pitch the engine clip (a 110 Hz growl) is played at.
/// </summary>
public static class EngineNote
{
    /// <summary>Where each gear ends, as a share of top speed (the last at top speed).</summary>
    public static readonly float[] GearTops = [0.22f, 0.40f, 0.58f, 0.78f, 1f];

    private const float Low = 0.62f;
    private const float Span = 0.58f;
    private const float PerGear = 0.12f;

    /// <summary>The gear (0 first) for a share of top speed.</summary>
    public static int Gear(float fraction)
    {
        for (var g = 0; g < GearTops.Length; g++)
            if (fraction < GearTops[g]) return g;
        return GearTops.Length - 1;
    }

    /// <summary>The clip's playback pitch for a share of top speed; 0 stays 0, a standing engine.</summary>
    public static float Pitch(float fraction)
    {
        if (fraction <= 0f) return 0f;
        var f = MathF.Min(fraction, 1f);
        var gear = Gear(f);
        var bottom = gear == 0 ? 0f : GearTops[gear - 1];
        var rev = Math.Clamp((f - bottom) / (GearTops[gear] - bottom), 0f, 1f);
        return (1f + PerGear * gear) * (Low + Span * rev);
    }
}
