/*
 * Draws two nested rounded outlines, a thick amber one just outside the given control and a thin
 * dark one within it, with gap and line widths that follow the interface scale.
 */
using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>The ring around the control the keys and the pad act on.</summary>
public static class FocusRing
{
    private static readonly Color Outer = new(255, 196, 0, 255);
    private static readonly Color Inner = new(20, 20, 20, 200);

    public static void Draw(ScreenRect rect, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var gap = 5f * scale;
        var ring = new ScreenRect(rect.X - gap, rect.Y - gap, rect.Width + gap * 2, rect.Height + gap * 2);
        var radius = MathF.Min(ring.Height * 0.3f, 16f * scale);
        // raylib takes roundness as a share of half the shorter side. A 200 x 40 control at scale
        // 1 gives a 210 x 50 ring, radius 15 and roundness 30 / 50 = 0.6.
        var roundness = Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)), 0f, 1f);
        var thick = MathF.Max(2f, 4f * scale);
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(ring), roundness, 8, thick, Outer);
        var inside = new ScreenRect(ring.X + thick, ring.Y + thick, ring.Width - thick * 2, ring.Height - thick * 2);
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(inside), roundness, 8, MathF.Max(1f, scale), Inner);
    }
}
