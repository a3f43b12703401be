using Raylib_cs;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// Marks drawn over the world for hazards: a warning triangle over an incoming hostile missile
/// with a glow on the edge of the view it comes from, and thin brackets round the boxes a missile
/// fired now would reach.
/// </summary>
public static class HazardMarks
{
    private static readonly Color Alarm = new(255, 40, 30, 255);
    private static readonly Color Caution = new(255, 150, 30, 255);

    /// <summary>The glow on the edge of the view a missile comes from: under the interface.</summary>
    /// <param name="pulse">Whether the marks may flash (the player's flashes setting).</param>
    public static void MissileEdge(in MissileWarning w, double seconds, bool pulse, int width, int height)
    {
        var (urgency, beat) = Beat(w, seconds, pulse);
        var strength = (0.45f + 0.55f * urgency) * beat;
        EdgeGlow(w.Side, w.OnPath ? Alarm : Caution, strength * (w.OnPath ? 1f : 0.6f), width, height);
    }

    private static (float Urgency, float Beat) Beat(in MissileWarning w, double seconds, bool pulse)
    {
        var urgency = Math.Clamp(1f - w.Seconds / MissileWarnings.WarnSeconds, 0f, 1f);
        return (urgency, pulse ? 0.65f + 0.35f * MathF.Sin((float)seconds * (10f + 14f * urgency)) : 0.85f);
    }

    /// <summary>The warning sign over the missile: over the interface, so no pop or hint hides it.</summary>
    public static void MissileSign(in ViewCamera view, in MissileWarning w, double seconds, bool pulse, int width, int height)
    {
        var (urgency, beat) = Beat(w, seconds, pulse);
        var color = w.OnPath ? Alarm : Caution;
        var scale = MathF.Min(width / 1280f, height / 720f);
        var margin = 40f * scale;
        ScreenProjection.Project(view, w.Position + new Vector3(0, 10f, 0), width, height, out var at);
        // Kept on screen and above the car, so it shows even before the missile comes out of the fog.
        var x = Math.Clamp(at.X, margin, width - margin);
        var y = Math.Clamp(at.Y - 28f * scale, height * 0.16f, height * 0.62f);
        // One beside the car's path is a smaller caution; one on it grows as it closes.
        var size = (18f + 16f * urgency) * scale * (w.OnPath ? 1f : 0.7f);
        var alpha = (byte)(255 * Math.Clamp(0.55f + 0.45f * beat, 0f, 1f));
        var top = new Vector2(x, y - size);
        var left = new Vector2(x - size * 0.95f, y + size * 0.65f);
        var right = new Vector2(x + size * 0.95f, y + size * 0.65f);
        // The window's y runs down, so the triangle is drawn anticlockwise on screen as raylib wants.
        Raylib.DrawTriangle(top, left, right, Faded(color, alpha));
        Raylib.DrawTriangleLines(top, left, right, Faded(Color.White, alpha));
        var bar = MathF.Max(2f, size * 0.16f);
        Raylib.DrawRectangleV(new Vector2(x - bar / 2, y - size * 0.45f), new Vector2(bar, size * 0.62f), Faded(Color.White, alpha));
        Raylib.DrawRectangleV(new Vector2(x - bar / 2, y + size * 0.3f), new Vector2(bar, bar), Faded(Color.White, alpha));
    }

    /// <summary>A red band fading in from the edge the missile is on (the top edge when it is straight ahead).</summary>
    private static void EdgeGlow(int side, Color color, float strength, int width, int height)
    {
        var edge = Faded(color, (byte)(170 * Math.Clamp(strength, 0f, 1f)));
        var clear = Faded(color, 0);
        var band = (int)(MathF.Min(width, height) * 0.1f);
        if (side < 0) Raylib.DrawRectangleGradientH(0, 0, band, height, edge, clear);
        else if (side > 0) Raylib.DrawRectangleGradientH(width - band, 0, band, height, clear, edge);
        else Raylib.DrawRectangleGradientV(0, 0, width, band, edge, clear);
    }

    /// <summary>Corner brackets round a box within a missile's reach; brighter when the car is lined up with it.</summary>
    public static void Box(in ViewCamera view, in Aabb box, bool inLine, int width, int height)
    {
        var centre = box.Center;
        var half = box.Size * 0.5f;
        if (!ScreenProjection.Project(view, centre + new Vector3(-half.X, half.Y, -half.Z), width, height, out var a)) return;
        if (!ScreenProjection.Project(view, centre + new Vector3(half.X, -half.Y, -half.Z), width, height, out var b)) return;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var pad = MathF.Max(3f, (max.X - min.X) * 0.18f);
        min -= new Vector2(pad);
        max += new Vector2(pad);
        var arm = MathF.Max(5f, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.3f);
        var thick = MathF.Max(1.5f, height / 480f) * (inLine ? 1.6f : 1f);
        var accent = UiKit.AccentColor;
        var color = new Color(accent.R, accent.G, accent.B, (byte)(inLine ? 230 : 130));
        Corner(new Vector2(min.X, min.Y), arm, arm, thick, color);
        Corner(new Vector2(max.X, min.Y), -arm, arm, thick, color);
        Corner(new Vector2(min.X, max.Y), arm, -arm, thick, color);
        Corner(new Vector2(max.X, max.Y), -arm, -arm, thick, color);
    }

    private static void Corner(Vector2 at, float dx, float dy, float thick, Color color)
    {
        Raylib.DrawLineEx(at, at + new Vector2(dx, 0), thick, color);
        Raylib.DrawLineEx(at, at + new Vector2(0, dy), thick, color);
    }

    private static Color Faded(Color c, byte alpha) => new(c.R, c.G, c.B, alpha);
}
