using Raylib_cs;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>The small "CLOSE!" of a near miss: it pops beside the car on the side of the miss and fades. It scores nothing.</summary>
public static class ClosePop
{
    public const string Text = "CLOSE!";
    public const float Seconds = 0.8f;

    private static readonly Color Tint = new(120, 230, 255, 255);

    /// <param name="at">Where the miss happened, in the world.</param>
    /// <param name="pops">The pop rule: the pop keeps clear of the HUD, the hint and the other pops.</param>
    public static void Draw(TextPainter text, PopLayout pops, in ViewCamera view, Vector3 at, float age, int width, int height)
    {
        if (age < 0f || age >= Seconds) return;
        if (!ScreenProjection.Project(view, at + new Vector3(0, 10f, 0), width, height, out var p)) return;
        var scale = UiLayout.Scale(width, height);
        var k = age / Seconds;
        var grow = MathF.Min(1f, age / 0.09f);
        var size = 34f * scale * (0.7f + 0.3f * grow);
        var rise = 50f * scale * MathF.Sqrt(k);
        var alpha = (byte)(255 * MathF.Min(1f, (1f - k) * 3f));
        // Kept inside the view's middle band: clear of the panels along the top and bottom edges.
        var x = Math.Clamp(p.X, width * 0.2f, width * 0.8f);
        var y = Math.Clamp(p.Y - rise - size, height * 0.3f, height * 0.7f);
        var rect = pops.Place(text.Bounds(Text, new ScreenRect(x - 150 * scale, y, 300 * scale, size * 1.2f), size, TextAlign.Center));
        text.Draw(Text, rect, size, TextAlign.Center, new Color(Tint.R, Tint.G, Tint.B, alpha), shadow: alpha > 120);
    }
}
