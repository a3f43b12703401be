/*
 * Turns one trail's stored points into boxes, one per pair of neighbours, widening and thinning
 * with distance from the newest point. The whole trail dims once its warhead stops being sampled.
 */
namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>A warhead's trail: a hot streak right behind it cooling into thin grey smoke.</summary>
public static class TrailPainter
{
    private static readonly Rgba Hot = new(255, 226, 140);
    private static readonly Rgba Smoke = new(190, 190, 196);

    public static void Paint(MissileTrails.Trail trail, long frame, InstanceBatch glowBoxes, InstanceBatch smokeBoxes)
    {
        if (trail.Count < 2) return;
        var gone = frame - trail.LastFrame;
        // With FadeFrames at 18, a trail last sampled 9 frames ago gets half its opacity.
        var fade = gone <= 0 ? 1f : MathF.Max(0f, 1f - gone / (float)MissileTrails.FadeFrames);
        if (fade <= 0f) return;
        for (var i = 0; i + 1 < trail.Count; i++)
        {
            var a = trail[i];
            var b = trail[i + 1];
            var along = b - a;
            var length = along.Length();
            // Coinciding points give no direction, and dividing by their length would yield NaN.
            if (length < 0.01f) continue;
            // Divides by full capacity, so a short trail ends while still narrow and dense.
            var t = i / (float)(MissileTrails.Points - 1);
            var width = 1.2f + 3.2f * t;
            // The added width runs the box past b, overlapping the next segment at bends.
            var world = Segment(a, along / length, length + width, width);
            if (i < 3) glowBoxes.Add(world, Hot, WorldShader.LookGlow, 0.75f * fade * (1f - i / 3f));
            smokeBoxes.Add(world, Smoke, WorldShader.LookFlat, 0.42f * fade * (1f - t));
        }
    }

    // A box from a along dir, length long and width wide, turned only by its heading.
    private static Matrix4x4 Segment(Vector3 a, Vector3 dir, float length, float width)
    {
        var yaw = MathF.Atan2(dir.X, dir.Z);
        // Negated because positive pitch tips +Z downwards.
        var pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        var centre = a + dir * (length * 0.5f);
        return Matrix4x4.CreateScale(width, width, length) * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0) * Matrix4x4.CreateTranslation(centre);
    }
}
