/*
 * Steps two particle effects from start to end and checks the geometry they put into instance
 * batches: puffs must stay under the smoke ceiling and have faded by the end. Each step paints
 * into new batches, which Instances turns back into centre, width and opacity for the assertions.
 */
using System.Numerics;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

public class ParticlePainterTests
{
    private const float Size = 34f;
    private static readonly Vector3 Origin = new(10f, 12f, 500f);

    /// <summary>The instances a batch holds: centre, width and opacity, unpacked the way the shader reads them.</summary>
    private static IEnumerable<(Vector3 Centre, float Width, float Opacity)> Instances(InstanceBatch batch)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            var m = batch.Items[i];
            var code = m.M44;
            // Opacity is the fraction of M44 scaled by 0.999, so full opacity does not roll over
            // into the whole part: 3.999 reads back as about 1, where 4.0 would read as 0.
            yield return (new Vector3(m.M14, m.M24, m.M34), new Vector3(m.M11, m.M21, m.M31).Length(), (code - MathF.Floor(code)) / 0.999f);
        }
    }

    [Fact]
    public void An_explosions_smoke_stays_over_the_fire_and_is_gone_when_it_ends()
    {
        // The bound is a little over 1 because twenty additions of 0.05f need not land on 1
        // exactly, and the last step must still run.
        for (var k = 0f; k <= 1.0001f; k += 0.05f)
        {
            var spheres = new InstanceBatch();
            var boxes = new InstanceBatch();
            ParticlePainter.Explosion(Origin, Size, k, new Rgba(255, 150, 40), seed: 3, spheres, boxes);
            // What still shows in the second half of the effect is its smoke and dying glow.
            if (k < 0.5f) continue;
            foreach (var (centre, width, opacity) in Instances(spheres).Where(i => i.Opacity > 0.03f))
            {
                Assert.True(centre.Y + width / 2 <= Origin.Y + Size * ParticlePainter.SmokeCeiling, $"at {k:0.00} a puff reaches {centre.Y + width / 2}");
                Assert.True(width <= Size * 1.3f, $"at {k:0.00} a puff {width} wide still shows");
                // The filter has already dropped puffs at 0.03 or less, so one that gets here this
                // late is a failure in itself.
                if (k > 0.95f) Assert.Fail($"at {k:0.00} a puff is still {opacity} opaque");
            }
        }
    }

    [Fact]
    public void A_smoke_plume_fades_out_by_its_end_and_keeps_under_its_ceiling()
    {
        for (var k = 0f; k <= 1.0001f; k += 0.05f)
        {
            var spheres = new InstanceBatch();
            ParticlePainter.Smoke(Origin, Size, k, new Rgba(90, 90, 90), seed: 5, spheres);
            Assert.Equal(5, spheres.Count);
            foreach (var (centre, width, opacity) in Instances(spheres))
            {
                Assert.True(centre.Y + width / 2 <= Origin.Y + Size * ParticlePainter.SmokeCeiling + 0.01f);
                if (k > 0.99f) Assert.True(opacity < 0.01f);
            }
        }
    }
}
