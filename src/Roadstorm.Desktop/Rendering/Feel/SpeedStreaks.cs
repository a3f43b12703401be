using Raylib_cs;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// Faint white streaks rushing outwards at the edges of the view, from the point the road runs to:
/// none below <see cref="StartFraction"/> of top speed, more and brighter towards it.
/// </summary>
public static class SpeedStreaks
{
    public const float StartFraction = 0.45f;
    private const int Count = 36;
    private const float LifeSeconds = 0.32f;

    /// <param name="fraction">Speed as a share of top speed (0 to 1).</param>
    /// <param name="seconds">A steadily running clock, for the streaks' own motion.</param>
    public static void Draw(Vector2 vanish, float fraction, double seconds, int width, int height)
    {
        var k = Math.Clamp((fraction - StartFraction) / (1f - StartFraction), 0f, 1f);
        if (k <= 0f) return;
        var reach = MathF.Sqrt(width * width + height * height) * 0.62f;
        var thickness = MathF.Max(1.5f, height / 260f);
        var shown = (int)MathF.Ceiling(Count * (0.35f + 0.65f * k));
        for (var i = 0; i < shown; i++)
        {
            // Each streak has its own angle and start; it is reborn at a new angle every life.
            var life = seconds / LifeSeconds + Hash(i, 0);
            var generation = (int)Math.Floor(life);
            var age = (float)(life - generation);
            var angle = Hash(i, generation) * MathF.Tau;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Not across the road's middle: only towards the edges of the view.
            var inner = reach * (0.52f + 0.25f * Hash(i + 101, generation));
            var r0 = inner + reach * 0.55f * age;
            var r1 = r0 + reach * (0.16f + 0.26f * k) * (0.6f + 0.4f * Hash(i + 7, generation));
            var alpha = (byte)(150f * (0.4f + 0.6f * k) * MathF.Sin(age * MathF.PI));
            if (alpha < 3) continue;
            Raylib.DrawLineEx(vanish + direction * r0, vanish + direction * r1, thickness, new Color((byte)255, (byte)255, (byte)255, alpha));
        }
    }

    /// <summary>A repeatable number in [0, 1) for a streak and a generation.</summary>
    private static float Hash(int a, int b)
    {
        var h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
