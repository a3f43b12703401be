namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// How the view bends the straight road into curves and hills: a point <c>t</c> units past the
/// bend's start (ahead of the camera) is drawn <c>Curve·t²</c> to the side and <c>Hill·t²</c> up.
/// Only the picture bends; the road the cars drive on stays straight. Near the car nothing moves,
/// and the limits keep every lane in view out to <see cref="ReadableDistance"/>.
/// </summary>
public readonly record struct RoadBend(float Curve, float Hill, float Start, float CameraZ)
{
    public static readonly RoadBend None = new(0f, 0f, 0f, 0f);

    /// <summary>Units ahead of the camera before the road starts to bend: past the car's nose.</summary>
    public const float NearStart = 110f;

    /// <summary>
    /// How far ahead a hazard must stay readable: two seconds of a hostile missile (500 a second)
    /// closing on the car at top speed (310 a second), rounded up.
    /// </summary>
    public const float ReadableDistance = 1650f;

    /// <summary>
    /// The sideways bend at which a lane at the road's edge is still well inside the narrowest view
    /// at the readable distance (a 62° field of view, 16:9, with a quarter of the half-width spare).
    /// </summary>
    public const float MaxCurve = 4.5e-4f;

    /// <summary>A climb that keeps the road ahead at the readable distance well below the top of the picture.</summary>
    public const float MaxHill = 1.4e-4f;

    /// <summary>
    /// The deepest dip that hides nothing: a road that falls away is seen over its crest only while
    /// the fall stays under the camera's height over the road (24) out to the readable distance.
    /// </summary>
    public static readonly float MinHill = -CameraHeight / ((ReadableDistance - NearStart) * (ReadableDistance + NearStart)) * 0.8f;

    private const float CameraHeight = 24f;

    /// <summary>Things placed higher than this (the sun) hang in the sky and do not bend.</summary>
    public const float SkyHeight = 200f;

    public bool IsNone => Curve == 0f && Hill == 0f;

    /// <summary>Where a world point is drawn (a point of a shape placed in the sky is left where it is).</summary>
    public Vector3 Apply(Vector3 world)
    {
        if (world.Y > SkyHeight) return world;
        var t = MathF.Max(world.Z - CameraZ - Start, 0f);
        var t2 = t * t;
        return new Vector3(world.X + Curve * t2, world.Y + Hill * t2, world.Z);
    }

    /// <summary>The bend as the world shader takes it: curve, hill, start, camera z.</summary>
    public Vector4 ToShader() => new(Curve, Hill, Start, CameraZ);

    /// <summary>
    /// The bend a road family shows with the camera at <paramref name="cameraZ"/>: long, slow waves
    /// along the road, so curves come and go as the car drives. The countryside rolls over hills
    /// with gentle bends; the desert town is flatter with longer, firmer bends.
    /// </summary>
    public static RoadBend For(int family, float cameraZ, float strength = 1f)
    {
        if (strength <= 0f) return None;
        var look = family == 1 ? DesertTown : Countryside;
        var curve = look.Curve * (0.7f * MathF.Sin(cameraZ / look.CurveWave) + 0.3f * MathF.Sin(cameraZ / (look.CurveWave * 0.43f) + 1.3f));
        var wave = 0.5f + 0.5f * MathF.Sin(cameraZ / look.HillWave + 0.6f);
        var hill = MinHill + (look.Hill - MinHill) * wave * wave;
        curve = Math.Clamp(curve * strength, -MaxCurve, MaxCurve);
        hill = Math.Clamp(hill * strength, MinHill, MaxHill);
        return new RoadBend(curve, hill, NearStart, cameraZ);
    }

    /// <summary>The strongest curve (either way) and climb a road family shows.</summary>
    public static (float Curve, float Hill) Strongest(int family)
    {
        var look = family == 1 ? DesertTown : Countryside;
        return (MathF.Min(look.Curve, MaxCurve), MathF.Min(look.Hill, MaxHill));
    }

    private readonly record struct FamilyLook(float Curve, float CurveWave, float Hill, float HillWave);

    // Waves in units of road per radian: a whole curve takes several segments of 1200.
    private static readonly FamilyLook Countryside = new(3.4e-4f, 1500f, 1.3e-4f, 1100f);
    private static readonly FamilyLook DesertTown = new(4.4e-4f, 2100f, 0.5e-4f, 1700f);
}
