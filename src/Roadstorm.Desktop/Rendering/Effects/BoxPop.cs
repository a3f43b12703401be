using Raylib_cs;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>The "+1 BOX" that rises from a destroyed box and fades, in the colour of the road's "ROAD +1".</summary>
public static class BoxPop
{
    public const string Text = "+1 BOX";
    public const float Seconds = 1.1f;

    /// <param name="pops">The pop rule: the pop keeps clear of the HUD, the hint and the other pops.</param>
    public static void Draw(TextPainter text, PopLayout pops, in ViewCamera view, Vector3 box, float age, int width, int height)
    {
        if (age < 0f || age >= Seconds) return;
        if (!ScreenProjection.Project(view, box + new Vector3(0, 14f, 0), width, height, out var at)) return;
        var scale = UiLayout.Scale(width, height);
        var k = age / Seconds;
        // Pops up quickly, then drifts and fades.
        var grow = MathF.Min(1f, age / 0.12f);
        var size = 54f * scale * (0.6f + 0.4f * grow);
        var rise = 90f * scale * MathF.Sqrt(k);
        var alpha = (byte)(255 * MathF.Min(1f, (1f - k) * 2.5f));
        var accent = UiKit.AccentColor;
        var wanted = text.Bounds(Text, new ScreenRect(at.X - 200 * scale, at.Y - rise - size, 400 * scale, size * 1.2f), size, TextAlign.Center);
        var rect = pops.Place(wanted);
        text.Draw(Text, rect, size, TextAlign.Center, new Color(accent.R, accent.G, accent.B, alpha), shadow: alpha > 120);
    }
}
