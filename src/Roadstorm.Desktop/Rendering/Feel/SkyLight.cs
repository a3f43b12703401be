namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// The colour the distance fades into and the tint of the light on everything, for one sky. Left
/// alone, each sky's fog is its own colour, a shade off the sky at the horizon, so the far end of
/// the road stops at an edge; matched, the fog is the horizon's colour and the light takes a little
/// of it (warm at sunset and dawn, blue at night), so the world sits in its sky.
/// </summary>
/// <param name="FadesIntoSky">Fog takes the sky's colour behind each pixel (what rises above the horizon fades into the gradient).</param>
public readonly record struct SkyLight(Rgba Fog, Vector3 Tint, bool FadesIntoSky)
{
    /// <summary>How much of the horizon's hue the light takes.</summary>
    public const float TintShare = 0.22f;

    /// <summary>The sky as its data has it: its own fog, white light.</summary>
    public static SkyLight Plain(SkyLook sky) => new(sky.Fog, Vector3.One, false);

    /// <summary>Fog in the horizon's colour and light tinted towards it.</summary>
    public static SkyLight Matched(SkyLook sky)
    {
        var h = sky.Horizon;
        var top = MathF.Max(1f, MathF.Max(h.R, MathF.Max(h.G, h.B)));
        var hue = new Vector3(h.R, h.G, h.B) / top;
        return new SkyLight(h, Vector3.Lerp(Vector3.One, hue, TintShare), true);
    }
}
