using Raylib_cs;

namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>Whole-screen flashes drawn over the world and under the interface.</summary>
public static class ScreenFlash
{
    public const float CrashSeconds = 0.45f;
    public const float HitSeconds = 0.6f;

    /// <summary>A white flash that turns red as it fades.</summary>
    public static void Crash(float age, int width, int height)
    {
        if (age < 0f || age >= CrashSeconds) return;
        var k = age / CrashSeconds;
        var fade = (1f - k) * (1f - k);
        var color = new Color((byte)255, (byte)(255 - 120 * k), (byte)(255 - 160 * k), (byte)(220 * fade));
        Raylib.DrawRectangle(0, 0, width, height, color);
    }

    /// <summary>Red creeping in from every edge, stronger for a harder knock.</summary>
    public static void Hit(float age, float damage, int width, int height)
    {
        if (age < 0f || age >= HitSeconds) return;
        var k = age / HitSeconds;
        var strength = Math.Clamp(0.45f + damage / 12f, 0.5f, 1f);
        var alpha = (byte)(200 * strength * (1f - k));
        var edge = new Color((byte)230, (byte)20, (byte)20, alpha);
        var clear = new Color((byte)230, (byte)20, (byte)20, (byte)0);
        var band = (int)(MathF.Min(width, height) * (0.14f + 0.08f * strength));
        Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
        Raylib.DrawRectangleGradientV(0, height - band, width, band, clear, edge);
        Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
    }
}
