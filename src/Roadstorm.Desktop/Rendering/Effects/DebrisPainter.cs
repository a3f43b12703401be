namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>
/// Pieces thrown out where something was hit, worked out from the age alone (no simulation): each
/// piece flies out along a fixed direction, falls, and comes to rest on the road. A box's planks
/// are small and gone within a second, and any that the car drives up to fade before they reach
/// the camera, so they never hide the road ahead.
/// </summary>
public static class DebrisPainter
{
    public const float CrashSeconds = 1.6f;
    public const float BoxSeconds = 0.9f;

    // Pieces closer to the camera than the far distance fade, and are gone at the near one.
    private const float FadeFar = 90f, FadeNear = 45f;

    private const float RoadY = 1.6f;
    private const float Gravity = 140f;

    private static readonly Rgba Metal = new(70, 72, 80);
    private static readonly Rgba Glass = new(150, 200, 230);
    private static readonly Rgba Hot = new(255, 236, 170);
    private static readonly Rgba Wood = new(168, 112, 56);
    private static readonly Rgba WoodDark = new(110, 70, 36);

    /// <summary>Car parts and glass from a crash, with a white-hot flash at its heart.</summary>
    public static void Crash(Vector3 origin, float age, int seed, InstanceBatch boxes, InstanceBatch glowSpheres)
    {
        if (age < 0f || age >= CrashSeconds) return;
        var k = age / CrashSeconds;
        if (age < 0.15f)
        {
            var f = age / 0.15f;
            glowSpheres.Add(Place(origin, 8f + 12f * f), Hot, WorldShader.LookGlow, 0.9f * (1f - f) * (1f - f));
        }
        for (var i = 0; i < 18; i++)
        {
            var color = i % 5 == 0 ? Glass : Metal;
            Piece(origin, age, seed, i, speed: 55f + 9f * (i % 4), size: 1.2f + 0.5f * (i % 3), color, boxes, 1f - k * k);
        }
    }

    /// <summary>The planks of a destroyed box, with a short hot burst; <paramref name="eye"/> is the camera's position.</summary>
    public static void Box(Vector3 origin, float age, int seed, InstanceBatch boxes, InstanceBatch glowSpheres, Vector3 eye)
    {
        if (age < 0f || age >= BoxSeconds) return;
        var k = age / BoxSeconds;
        if (age < 0.25f)
        {
            var f = age / 0.25f;
            glowSpheres.Add(Place(origin + new Vector3(0, 6f, 0), 12f + 24f * f), Hot, WorldShader.LookGlow, 0.6f * (1f - f));
        }
        // Solid while they fly, fading over the last third.
        var fade = k < 0.66f ? 1f : (1f - k) / 0.34f;
        for (var i = 0; i < 16; i++)
            Piece(origin + new Vector3(0, 5f, 0), age, seed, i, speed: 40f + 8f * (i % 4), size: 0.8f + 0.4f * (i % 3), i % 3 == 0 ? WoodDark : Wood, boxes, fade, eye, rise: 22f);
    }

    private static void Piece(Vector3 origin, float age, int seed, int i, float speed, float size, Rgba color, InstanceBatch boxes, float opacity,
        Vector3? eye = null, float rise = 35f)
    {
        var dir = Directions[(seed * 7 + i * 5) % Directions.Length];
        var v = dir * speed + new Vector3(0, rise, 0);
        var p = origin + v * age + new Vector3(0, -0.5f * Gravity * age * age, 0);
        // Pieces stop where they land instead of falling through the road.
        if (p.Y < RoadY)
        {
            var landed = LandingTime(origin.Y - RoadY, v.Y);
            p = origin + v * landed;
            p.Y = RoadY;
        }
        if (eye is { } e)
        {
            var near = Math.Clamp((Vector3.Distance(p, e) - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
            opacity *= near;
            if (opacity <= 0.02f) return;
        }
        var spin = Quaternion.CreateFromYawPitchRoll(age * (4f + i % 3), age * (6f + i % 4), age * 3f);
        var world = Matrix4x4.CreateScale(size * 1.6f, size * 0.6f, size) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p);
        boxes.Add(world, color, WorldShader.LookFlat, opacity);
    }

    // When a piece thrown up at vy from h above the road reaches it.
    private static float LandingTime(float h, float vy) =>
        (vy + MathF.Sqrt(MathF.Max(0f, vy * vy + 2f * Gravity * MathF.Max(h, 0f)))) / Gravity;

    private static Matrix4x4 Place(Vector3 p, float scale) =>
        new(scale, 0, 0, 0, 0, scale, 0, 0, 0, 0, scale, 0, p.X, p.Y, p.Z, 1);

    private static readonly Vector3[] Directions = MakeDirections(24);

    // Spread round the point, mostly sideways and up, few straight down.
    private static Vector3[] MakeDirections(int count)
    {
        var result = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var y = 0.9f - (i + 0.5f) / count * 1.1f;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            var a = i * 2.39996f;
            result[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return result;
    }
}
