namespace Roadstorm.Scenes;

/// <summary>
/// The looks of the world's objects. Each kind has one silhouette and colour wherever it appears:
/// orange crates with a white band and a red target to shoot, red glowing missiles to dodge, blue,
/// green and grey traffic, numbered competitors in colours no player car has (magenta 1, cyan 2), brown wooden barricades. Models are built
/// on an origin at the object's placement height, standing on the road surface (y = 1.5).
/// </summary>
public static class WorldModels
{
    public const float RoadSurface = 1.5f;

    public static readonly Rgba CrateOrange = new(255, 138, 20);
    public static readonly Rgba CrateBand = new(250, 250, 240);
    public static readonly Rgba TargetRed = new(225, 30, 40);
    public static readonly Rgba MissileRed = new(215, 28, 28);
    public static readonly Rgba MissileGlow = new(255, 80, 50);
    public static readonly Rgba FlameYellow = new(255, 200, 60);
    public static readonly Rgba TrafficBlue = new(40, 92, 205);
    public static readonly Rgba TrafficGreen = new(40, 160, 84);
    public static readonly Rgba TruckGrey = new(150, 152, 162);
    public static readonly Rgba RivalMagenta = new(226, 52, 150);
    public static readonly Rgba RivalCyan = new(24, 188, 212);
    public static readonly Rgba RivalBlack = new(22, 22, 26);
    public static readonly Rgba Wood = new(150, 98, 52);
    public static readonly Rgba WoodDark = new(110, 70, 38);
    public static readonly Rgba RingFire = new(255, 120, 30);

    private static readonly Rgba Glass = new(40, 52, 70);
    private static readonly Rgba Tyre = new(24, 24, 28);
    private static readonly Rgba TailLight = new(255, 40, 40);

    /// <summary>Full sizes of the colliders.</summary>
    public static readonly Vector3 CarSize = new(14f, 8f, 26f);
    public static readonly Vector3 TruckSize = new(16f, 14f, 38f);
    public static readonly Vector3 CrateSize = new(18f, 16f, 18f);
    public static readonly Vector3 MissileSize = new(8f, 8f, 26f);
    public static readonly Vector3 BarricadeSize = new(28f, 12f, 4f);

    /// <summary>How far the object's origin sits above the road surface when placed at <paramref name="placedAt"/>.</summary>
    public static float Lift(float placedAt) => placedAt - RoadSurface;

    /// <summary>A four-door car, nose towards its own +z: 7 shapes.</summary>
    public static void Sedan(GameObject obj, Rgba paint, float placedAt)
    {
        var floor = -Lift(placedAt);
        ModelKit.Box(obj, 14, 4, 26, paint, 0, floor + 3.5f, 0).CastsBlobShadow = true;
        ModelKit.Box(obj, 12, 3.5f, 12, Glass, 0, floor + 7.2f, -1);
        Wheels(obj, floor, 13.6f, 8.5f);
        ModelKit.Box(obj, 12, 1.2f, 0.6f, TailLight, 0, floor + 4.5f, -13.2f).Look = SurfaceLook.Glow;
    }

    /// <summary>A box truck: cab and tall cargo box: 7 shapes.</summary>
    public static void Truck(GameObject obj, Rgba paint, float placedAt)
    {
        var floor = -Lift(placedAt);
        ModelKit.Box(obj, 16, 12, 26, paint, 0, floor + 8f, -5).CastsBlobShadow = true;
        ModelKit.Box(obj, 15, 8, 10, new Rgba(200, 60, 40), 0, floor + 5.5f, 13);
        ModelKit.Box(obj, 13, 3, 0.6f, Glass, 0, floor + 8f, 18.2f);
        Wheels(obj, floor, 15.6f, 13f);
        ModelKit.Box(obj, 14, 1.2f, 0.6f, TailLight, 0, floor + 3f, -18.2f).Look = SurfaceLook.Glow;
    }

    /// <summary>The competitors' livery: low yellow racer with a black stripe, spoiler and its number on the roof.</summary>
    /// <summary>The paint of the competitor showing <paramref name="roofNumber"/>: never a player car's colour.</summary>
    public static Rgba RivalPaint(int roofNumber) => roofNumber == 1 ? RivalMagenta : RivalCyan;

    public static void Racer(GameObject obj, int number, float placedAt)
    {
        var floor = -Lift(placedAt);
        var paint = RivalPaint(number);
        ModelKit.Box(obj, 14, 3.5f, 26, paint, 0, floor + 3.2f, 0).CastsBlobShadow = true;
        ModelKit.Box(obj, 3, 3.7f, 26.2f, RivalBlack, 0, floor + 3.3f, 0);
        ModelKit.Box(obj, 11, 3, 10, paint, 0, floor + 6.4f, -2);
        ModelKit.Box(obj, 14, 1, 3, RivalBlack, 0, floor + 7.5f, -12);
        Wheels(obj, floor, 14f, 8.5f);
        Digit(obj, number, floor + 8.05f, -2);
    }

    /// <summary>The box to shoot: an orange crate with a white band and a red target facing the player: 3 shapes.</summary>
    public static void Crate(GameObject obj, float placedAt)
    {
        var centre = CrateCentreY(placedAt);
        ModelKit.Box(obj, CrateSize.X, CrateSize.Y, CrateSize.Z, CrateOrange, 0, centre, 0).CastsBlobShadow = true;
        ModelKit.Box(obj, CrateSize.X + 0.4f, 3, CrateSize.Z + 0.4f, CrateBand, 0, centre, 0);
        ModelKit.Box(obj, 8, 8, 0.6f, TargetRed, 0, centre + 3.5f, -CrateSize.Z / 2 - 0.3f).Look = SurfaceLook.Glow;
    }

    public static float CrateCentreY(float placedAt) => CrateSize.Y / 2 - Lift(placedAt);

    /// <summary>A hostile missile flying nose first along its own +z, red with a glowing head and exhaust: 5 shapes.</summary>
    public static void HostileMissile(GameObject obj, float placedAt)
    {
        var y = 5f - Lift(placedAt);
        ModelKit.Box(obj, 4, 4, 22, MissileRed, 0, y, 0).CastsBlobShadow = true;
        ModelKit.Sphere(obj, 6, MissileGlow, 0, y, 11.5f).Look = SurfaceLook.Glow;
        ModelKit.Box(obj, 11, 1, 4, RivalBlack, 0, y, -9);
        ModelKit.Box(obj, 1, 9, 4, RivalBlack, 0, y, -9);
        ModelKit.Box(obj, 3, 3, 4, FlameYellow, 0, y, -13).Look = SurfaceLook.Glow;
    }

    /// <summary>A wooden barricade across a lane: two posts and two planks: 4 shapes.</summary>
    public static void Barricade(GameObject obj, float placedAt)
    {
        var floor = -Lift(placedAt);
        ModelKit.Box(obj, 2, 12, 2, WoodDark, -11, floor + 6, 0);
        ModelKit.Box(obj, 2, 12, 2, WoodDark, 11, floor + 6, 0);
        ModelKit.Box(obj, 28, 2.5f, 1.2f, Wood, 0, floor + 8.5f, 0);
        ModelKit.Box(obj, 28, 2.5f, 1.2f, Wood, 0, floor + 4, 0);
    }

    /// <summary>What is left of a barricade: planks and posts lying on the road: 4 shapes.</summary>
    public static void BarricadeWreck(GameObject obj)
    {
        ModelKit.Box(obj, 14, 1.2f, 2.5f, Wood, -6, 0.6f, 3);
        ModelKit.Box(obj, 2.5f, 1.2f, 13, Wood, 7, 0.6f, -2);
        ModelKit.Box(obj, 10, 2, 2, WoodDark, 1, 1, -7);
        ModelKit.Box(obj, 9, 1.2f, 2.5f, Wood, -2, 0.6f, 9);
    }

    /// <summary>A ring of fire standing across the lane: eight glowing beads.</summary>
    public static void FireRing(GameObject obj, float placedAt)
    {
        const float radius = 9f;
        var centre = radius + 3f - Lift(placedAt);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4;
            ModelKit.Sphere(obj, 4.5f, RingFire, radius * MathF.Cos(angle), centre + radius * MathF.Sin(angle), 0).Look = SurfaceLook.Glow;
        }
    }

    private static void Wheels(GameObject obj, float floor, float track, float axle)
    {
        // Two tyre bars across the car read as four wheels from behind and the side, with half the shapes.
        ModelKit.Box(obj, track, 3, 4, Tyre, 0, floor + 1.5f, axle);
        ModelKit.Box(obj, track, 3, 4, Tyre, 0, floor + 1.5f, -axle);
    }

    // Seven-segment number on a roof, read from above and behind.
    private static readonly int[] SegmentsOfDigit =
    [
        0b1111110, 0b0110000, 0b1101101, 0b1111001, 0b0110011, 0b1011011, 0b1011111, 0b1110000, 0b1111111, 0b1111011,
    ];

    private static void Digit(GameObject obj, int number, float y, float z)
    {
        const float w = 5f, h = 7f, t = 1f;
        var bits = SegmentsOfDigit[Math.Clamp(number, 0, 9)];
        // Segments a..g: top, upper right, lower right, bottom, lower left, upper left, middle (in z: top is ahead).
        (float X, float Z, float W, float D)[] segments =
        [
            (0, h / 2, w, t), (w / 2, h / 4, t, h / 2), (w / 2, -h / 4, t, h / 2), (0, -h / 2, w, t),
            (-w / 2, -h / 4, t, h / 2), (-w / 2, h / 4, t, h / 2), (0, 0, w, t),
        ];
        for (var s = 0; s < 7; s++)
        {
            if ((bits & (1 << (6 - s))) == 0) continue;
            var seg = segments[s];
            // Seen from behind the car, x is mirrored so the number reads the right way round.
            ModelKit.Box(obj, seg.W, 0.2f, seg.D, RivalBlack, -seg.X, y, z + seg.Z);
        }
    }
}
