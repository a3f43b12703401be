using System.Numerics;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Rendering.Feel;
using Roadstorm.World;

namespace Roadstorm.Desktop.Tests;

/// <summary>The picture's bend of the straight road: it must come and go along the road and never hide a hazard.</summary>
[Collection(GameStateCollection.Name)]
public class RoadBendTests
{
    private const int Families = 2;

    // Camera places along the road, a segment of 1200 at a time over a long run.
    private static IEnumerable<float> AlongTheRoad() => Enumerable.Range(0, 400).Select(i => i * 150f);

    public static TheoryData<int, int> Screens => new()
    {
        { 1280, 720 },
        { 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_hazard_the_straight_road_shows_stays_on_screen_out_to_the_readable_distance_and_nothing_near_the_car_moves(int width, int height)
    {
        var f = new RunSessionFixture().GoLive();
        // The game's own run camera, at its narrowest (no widening with speed).
        var straight = ViewCamera.From(SceneRenderer.FindCamera(f.Runtime));
        var lanes = new[] { -RoadTemplates.RoadHalfWidth + 8f, 0f, RoadTemplates.RoadHalfWidth - 8f };
        for (var family = 0; family < Families; family++)
            foreach (var z in AlongTheRoad())
                foreach (var carLane in lanes)
                {
                    var flat = straight.Shifted(new Vector3(carLane - straight.Position.X, 0, 0));
                    var view = flat;
                    var bend = RoadBend.For(family, z);
                    view.Bend = bend with { CameraZ = view.Position.Z };
                    foreach (var lane in lanes)
                    {
                        for (var ahead = 0f; ahead <= RoadBend.NearStart; ahead += 10f)
                        {
                            var near = new Vector3(lane, 5f, view.Position.Z + ahead);
                            Assert.Equal(near, view.Bend.Apply(near));
                        }
                        for (var ahead = RoadBend.NearStart; ahead <= RoadBend.ReadableDistance; ahead += 50f)
                        {
                            var hazard = new Vector3(lane, 5f, view.Position.Z + ahead);
                            // Beside the car, across the road, is out of the picture even on the straight road.
                            if (!OnScreen(flat, hazard, width, height, out _)) continue;
                            Assert.True(OnScreen(view, hazard, width, height, out var at),
                                $"family {family}, camera at {z}, car in lane {carLane}: a hazard {ahead} ahead in lane {lane} is drawn at {at}");
                        }
                    }
                }
    }

    private static bool OnScreen(in ViewCamera view, Vector3 point, int width, int height, out Vector2 at) =>
        ScreenProjection.Project(view, point, width, height, out at) && at.X >= 0 && at.X <= width && at.Y >= 0 && at.Y <= height;

    [Fact]
    public void The_bend_curves_both_ways_rises_and_dips_along_the_road_and_each_family_has_its_own()
    {
        for (var family = 0; family < Families; family++)
        {
            var bends = AlongTheRoad().Select(z => RoadBend.For(family, z)).ToList();
            var (curve, hill) = RoadBend.Strongest(family);
            Assert.Contains(bends, b => b.Curve > 0.6f * curve);
            Assert.Contains(bends, b => b.Curve < -0.6f * curve);
            Assert.Contains(bends, b => b.Hill > 0.8f * hill);
            Assert.Contains(bends, b => b.Hill < 0f);
            Assert.All(bends, b => Assert.InRange(b.Hill, RoadBend.MinHill, RoadBend.MaxHill));
            // Gentle: from one camera place to the next the bend moves a little, never jumps.
            for (var i = 1; i < bends.Count; i++)
                Assert.True(MathF.Abs(bends[i].Curve - bends[i - 1].Curve) < 0.25f * RoadBend.MaxCurve, $"the curve jumps at {i * 150}");
        }
        // The countryside rolls over hills; the desert town is flatter, with firmer bends.
        float Mean(int family, Func<RoadBend, float> of) => AlongTheRoad().Average(z => of(RoadBend.For(family, z)));
        Assert.True(Mean(0, b => b.Hill) > 1.5f * Mean(1, b => b.Hill));
        Assert.True(Mean(1, b => MathF.Abs(b.Curve)) > 1.15f * Mean(0, b => MathF.Abs(b.Curve)));
    }

    [Fact]
    public void What_hangs_in_the_sky_keeps_its_place()
    {
        var bend = new RoadBend(RoadBend.MaxCurve, RoadBend.MaxHill, RoadBend.NearStart, 0f);
        var sun = new Vector3(-420, RoadBend.SkyHeight + 1f, 1900);
        var hill = sun with { Y = 0f };
        Assert.Equal(sun, bend.Apply(sun));
        Assert.NotEqual(hill, bend.Apply(hill));
        // The world shader leaves the same things in place.
        Assert.Contains("#define SKY_HEIGHT " + RoadBend.SkyHeight.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), WorldShader.VertexSource);
    }
}
