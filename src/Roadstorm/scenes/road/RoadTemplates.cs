/*
 * Supplies the templates from which the road streamer gets its segments. All pairs each family
 * with each variant and wraps the pair in a builder; BuildSegment lays the surface, verges,
 * barriers and end trigger, then calls the family's scenery method. Everything is placed around
 * the segment's centre, with z from -HalfLength to HalfLength and x mirrored by a side of -1 or 1.
 * Scenery offsets are computed from the loop index and the variant, without randomness, so a
 * variant looks the same each time it is built.
 */
namespace Roadstorm.Scenes;

/// <summary>
/// The six road segments: two families (countryside and desert town) of three variants. A segment is
/// 1200 units long around its origin, with a "RoadEnd" trigger across its far end, "Grass" triggers on
/// both verges and solid "Grasscollision" barriers beyond them, so the car can never leave the road.
/// </summary>
public static class RoadTemplates
{
    /// <summary>
    /// Surface, verges, barriers and the end trigger scale with this value. The scenery counts and
    /// steps are literals laid out for 1200, so they need adjusting if it changes.
    /// </summary>
    public const float Length = Instantiation.SegmentLength;
    public const float HalfLength = Length / 2;
    public const float RoadHalfWidth = 74f;
    public const float GrassWidth = 16f;
    /// <summary>
    /// Centre of a barrier whose collider is 6 wide: 74 + 16 + 3 = 93, so its inner face is at 90,
    /// exactly where the grass ends. The 3 is half that collider's width and must follow it.
    /// </summary>
    public const float BarrierX = RoadHalfWidth + GrassWidth + 3f;

    /// <summary>
    /// Lane centres from left to right. PlayerCars repeats the values of lanes 1 and 2 as its start
    /// positions, so move them together.
    /// </summary>
    public static readonly float[] Lanes = [-50f, -18f, 14f, 50f];

    private static readonly Rgba Asphalt = new(58, 60, 66);
    private static readonly Rgba BarrierRed = new(205, 48, 40);
    private static readonly Rgba BarrierWhite = new(236, 236, 236);

    private sealed record Family(string Name, Rgba Verge, Rgba Ground, Action<GameObject, int> Scenery);

    private static readonly Family[] Families =
    [
        new("Countryside", new Rgba(76, 140, 60), new Rgba(92, 156, 70), CountrysideScenery),
        new("DesertTown", new Rgba(196, 170, 110), new Rgba(214, 186, 124), TownScenery),
    ];

    public static Template[] All()
    {
        // The 6, 2 and 3 are literal: another family or variant needs these bounds, the f * 3
        // index and the three-entry leaves array changed too.
        var templates = new Template[6];
        for (var f = 0; f < 2; f++)
            for (var v = 0; v < 3; v++)
            {
                var family = Families[f];
                // A for loop has one v shared by all its lambdas, so a builder run after the loop
                // would see 3 and overrun the leaves array. The copy gives each builder its own
                // value.
                var variant = v;
                templates[f * 3 + v] = new Template($"Road{family.Name}{v + 1}", () => BuildSegment(family, variant));
            }
        return templates;
    }

    private static GameObject BuildSegment(Family family, int variant)
    {
        var segment = new GameObject("Road");
        // One unit thick and centred at -0.5, so the driving surface lies at y = 0. The ground's
        // top is at -1.1, low enough not to show through the road.
        var surface = ModelKit.Box(segment, RoadHalfWidth * 2, 1f, Length, Asphalt, 0, -0.5f, 0);
        surface.Look = SurfaceLook.Road;
        ModelKit.Box(segment, 1400f, 1f, Length, family.Ground, 0, -1.6f, 0);

        for (var side = -1; side <= 1; side += 2)
        {
            var grass = segment.AddChild(new GameObject("Grass", GameTags.Grass));
            grass.LocalPosition = new Vector3(side * (RoadHalfWidth + GrassWidth / 2), 4f, 0);
            grass.Add(new BoxCollider(new Vector3(GrassWidth, 12f, Length), isTrigger: true, isStatic: true));
            // The parent is raised by 4 to centre the trigger, which spans y from -2 to 10. The
            // -4.1 undoes that lift and leaves the visible grass about 0.2 above the road.
            ModelKit.Box(grass, GrassWidth, 0.6f, Length, family.Verge, 0, -4.1f, 0);

            var barrier = segment.AddChild(new GameObject("Barrier", GameTags.Grasscollision));
            barrier.LocalPosition = new Vector3(side * BarrierX, 4f, 0);
            barrier.Add(new BoxCollider(new Vector3(6f, 10f, Length), isStatic: true));
            ModelKit.Box(barrier, 3f, 3f, Length, BarrierWhite, 0, 1.5f, 0);
            // Slightly wider than the white rail, so the red stripe stands out 0.1 on each face
            // instead of being buried in it.
            ModelKit.Box(barrier, 3.2f, 1.2f, Length, BarrierRed, 0, 1.5f, 0);
            // For a length of 1200 the posts stand from -570 to 510, ten a side. The next
            // segment's first post would be at 630, so the spacing of 120 carries on across the
            // joint.
            for (var z = -HalfLength + 30; z < HalfLength; z += 120)
                ModelKit.Box(barrier, 1.2f, 6f, 1.2f, new Rgba(120, 120, 128), 0, -1f, z);
        }

        var end = segment.AddChild(new GameObject("RoadEnd", GameTags.RoadEnd));
        end.LocalPosition = new Vector3(0, 10f, HalfLength);
        // Reaches 84 to each side, past the road edge at 74. A 16 wide car pressed against the
        // barrier covers 74 to 90, so it still crosses the trigger.
        end.Add(new BoxCollider(new Vector3(RoadHalfWidth * 2 + 20, 24f, 2f), isTrigger: true, isStatic: true));
        ModelKit.Box(end, RoadHalfWidth * 2, 0.2f, 4f, new Rgba(240, 240, 240), 0, -9.9f, 0);

        family.Scenery(segment, variant);
        return segment;
    }

    private static void CountrysideScenery(GameObject segment, int variant)
    {
        var trunk = new Rgba(110, 76, 46);
        var leaves = new[] { new Rgba(40, 120, 50), new Rgba(60, 140, 60), new Rgba(30, 100, 60) }[variant];
        for (var i = 0; i < 8; i++)
        {
            var z = -HalfLength + 75 + i * 150 + variant * 25;
            for (var side = -1; side <= 1; side += 2)
            {
                // The remainder spreads the trees between 133 and 192 from the centre. For i = 3
                // and variant 1, 124 % 60 = 4 gives 137, on both sides alike.
                var x = side * (BarrierX + 40 + ((i * 37 + variant * 13) % 60));
                var tree = ModelKit.Part(segment, "Tree", x, 0, z);
                ModelKit.Cylinder(tree, 5, 18, trunk, 0, 9, 0);
                ModelKit.Cone(tree, 28, 42, leaves, 0, 36, 0);
            }
        }
        var hill = new Rgba(70, 128, 64);
        ModelKit.Sphere(ModelKit.Part(segment, "Hill", -520 + variant * 60, -60, -200), 360, hill);
        ModelKit.Sphere(ModelKit.Part(segment, "Hill", 560 - variant * 40, -80, 250), 420, hill);
        var sign = ModelKit.Part(segment, "Sign", BarrierX + 18, 0, -HalfLength + 400 + variant * 200);
        ModelKit.Box(sign, 2, 26, 2, new Rgba(130, 130, 130), 0, 13, 0);
        ModelKit.Box(sign, 30, 14, 1.5f, new Rgba(30, 120, 60), 0, 30, 0);
    }

    private static void TownScenery(GameObject segment, int variant)
    {
        var pole = new Rgba(150, 150, 158);
        var lamp = new Rgba(255, 236, 170);
        for (var i = 0; i < 6; i++)
        {
            var z = -HalfLength + 100 + i * 200;
            for (var side = -1; side <= 1; side += 2)
            {
                // Adding side * 50 staggers the posts: the left one stands 50 before z and the
                // right one 50 after it.
                var post = ModelKit.Part(segment, "LampPost", side * (BarrierX + 8), 0, z + side * 50);
                ModelKit.Box(post, 2, 40, 2, pole, 0, 20, 0);
                // The minus sign turns the arm and lamp towards the road on either side.
                ModelKit.Box(post, 12, 1.5f, 3, pole, -side * 5, 40, 0);
                ModelKit.Box(post, 5, 1.5f, 4, lamp, -side * 10, 39, 0).Look = SurfaceLook.Glow;
            }
        }
        var walls = new[] { new Rgba(214, 160, 110), new Rgba(190, 120, 90), new Rgba(225, 200, 150) };
        for (var i = 0; i < 5; i++)
        {
            var z = -HalfLength + 120 + i * 240 + variant * 30;
            for (var side = -1; side <= 1; side += 2)
            {
                // Heights run from 40 to 89. For i = 2 and variant 1, 75 % 50 = 25 gives 65.
                var h = 40 + ((i * 29 + variant * 17) % 50);
                var house = ModelKit.Part(segment, "House", side * (BarrierX + 90 + (i % 2) * 40), 0, z);
                ModelKit.Box(house, 70, h, 80, walls[(i + variant) % 3], 0, h / 2, 0);
                ModelKit.Box(house, 74, 4, 84, new Rgba(120, 70, 50), 0, h + 2, 0);
            }
        }
        var rock = new Rgba(176, 130, 90);
        ModelKit.Sphere(ModelKit.Part(segment, "Mesa", -640, -40, 100 - variant * 80), 300, rock);
        ModelKit.Sphere(ModelKit.Part(segment, "Mesa", 660, -50, -150 + variant * 60), 340, rock);
    }
}
