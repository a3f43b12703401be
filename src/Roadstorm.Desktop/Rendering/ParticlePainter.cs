namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Draws particle effects procedurally from their age: each effect is a handful of instances of the
/// unit sphere and box, placed by fixed directions so nothing is allocated or simulated.
/// </summary>
public static class ParticlePainter
{
    private static readonly Vector3[] Directions = MakeDirections(16);

    public static void Paint(ParticleEffect effect, Vector3 origin, InstanceBatch spheres, InstanceBatch boxes)
    {
        var k = effect.Duration > 0 ? Math.Clamp(effect.Age / effect.Duration, 0f, 1f) : 1f;
        var size = MathF.Max(effect.Size, 0.1f);
        var seed = effect.GameObject.Id;
        switch (effect.Kind)
        {
            case ParticleKind.Explosion: Explosion(origin, size, k, effect.Color, seed, spheres, boxes); break;
            case ParticleKind.Flare: Flare(origin, size, effect.Age, effect.Color, spheres); break;
            case ParticleKind.Smoke: Smoke(origin, size, k, effect.Color, seed, spheres); break;
            default: Sparks(origin, size, k, effect.Color, seed, boxes); break;
        }
    }

    /// <summary>Smoke never climbs higher than this many explosion sizes above the fire.</summary>
    internal const float SmokeCeiling = 1.2f;

    internal static void Explosion(Vector3 o, float size, float k, Rgba color, int seed, InstanceBatch spheres, InstanceBatch boxes)
    {
        var hot = new Rgba(255, 244, 190);
        var core = Lerp(hot, color, MathF.Min(k * 2.5f, 1f));
        var fade = 1f - k;
        spheres.Add(Place(o, size * (0.35f + 0.85f * MathF.Sqrt(k))), core, WorldShader.LookGlow, fade * fade);
        // The outer glow dims as it darkens, so it never lingers as a wide brown-grey disc.
        spheres.Add(Place(o + new Vector3(0, size * 0.3f * k, 0), size * (0.5f + 0.8f * k)), Lerp(color, new Rgba(70, 60, 55), k), WorldShader.LookGlow, 0.45f * fade * fade);
        for (var i = 0; i < 10; i++)
        {
            var dir = Directions[(seed + i * 5) % Directions.Length];
            var p = o + dir * (size * 1.6f * k) + new Vector3(0, -size * 0.8f * k * k, 0);
            boxes.Add(Place(p, size * 0.12f * (1.2f - k)), Lerp(hot, color, k), WorldShader.LookGlow, fade);
        }
        // The smoke stays a few small puffs over the fire and is gone with it. One big puff rising
        // two sizes up used to hang above the horizon, where the fog turned it into a flat grey disc.
        if (k > 0.25f)
        {
            var s = (k - 0.25f) / 0.75f;
            var opacity = 0.4f * (1f - s) * (1f - s);
            for (var i = 0; i < 3; i++)
            {
                var dir = Directions[(seed + i * 7) % Directions.Length];
                var scale = size * (0.3f + 0.25f * s);
                var p = o + new Vector3(dir.X * size * 0.3f * s, size * (0.25f + 0.45f * s) + i * size * 0.1f, dir.Z * size * 0.3f * s);
                spheres.Add(Place(p, scale), new Rgba(62, 60, 60), WorldShader.LookFlat, opacity);
            }
        }
    }

    private static void Flare(Vector3 o, float size, float age, Rgba color, InstanceBatch spheres)
    {
        var pulse = 0.85f + 0.15f * MathF.Sin(age * 40f);
        spheres.Add(Place(o, size * 0.5f * pulse), new Rgba(255, 250, 220), WorldShader.LookGlow);
        spheres.Add(Place(o, size * pulse), color, WorldShader.LookGlow, 0.5f);
        spheres.Add(Place(o, size * 1.8f), color, WorldShader.LookGlow, 0.18f);
    }

    internal static void Smoke(Vector3 o, float size, float k, Rgba color, int seed, InstanceBatch spheres)
    {
        for (var i = 0; i < 5; i++)
        {
            var dir = Directions[(seed + i * 3) % Directions.Length];
            var phase = (k + i * 0.2f) % 1f;
            var p = o + new Vector3(dir.X * size * 0.6f, size * (SmokeCeiling - 0.4f) * phase, dir.Z * size * 0.6f);
            // Each puff fades as it rises, and the whole plume is gone by the end of the effect.
            spheres.Add(Place(p, size * (0.4f + 0.4f * phase)), color, WorldShader.LookFlat, 0.5f * (1f - phase) * (1f - k));
        }
    }

    private static void Sparks(Vector3 o, float size, float k, Rgba color, int seed, InstanceBatch boxes)
    {
        for (var i = 0; i < 12; i++)
        {
            var dir = Directions[(seed + i * 7) % Directions.Length];
            var p = o + dir * (size * 2f * k) + new Vector3(0, -size * 2f * k * k, 0);
            boxes.Add(Place(p, size * 0.1f), Lerp(new Rgba(255, 255, 210), color, k), WorldShader.LookGlow, 1f - k);
        }
    }

    private static Matrix4x4 Place(Vector3 p, float scale) =>
        new(scale, 0, 0, 0, 0, scale, 0, 0, 0, 0, scale, 0, p.X, p.Y, p.Z, 1);

    private static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    // Directions spread over a sphere (golden-angle spiral), biased upwards for debris.
    private static Vector3[] MakeDirections(int count)
    {
        var result = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var y = 1f - (i + 0.5f) / count * 1.4f;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var a = i * 2.39996f;
            result[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return result;
    }
}
