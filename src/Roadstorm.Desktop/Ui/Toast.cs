using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>A short message low on the screen (where a screenshot went), clear of the panels and controls.</summary>
public sealed class Toast(TextPainter text)
{
    private string message = "";
    private double until;

    public void Show(string line, double now, double seconds = 4)
    {
        message = line;
        until = now + seconds;
    }

    private readonly List<ScreenRect> avoid = new();

    /// <param name="regions">The interface drawn this frame; <paramref name="hostPanel"/> a host panel over it (the pause menu).</param>
    public void Draw(int width, int height, double now, HitRegions? regions = null, ScreenRect? hostPanel = null)
    {
        if (now >= until || message.Length == 0) return;
        var scale = UiLayout.Scale(width, height);
        avoid.Clear();
        regions?.CopyRects(avoid);
        if (hostPanel is { } panel) avoid.Add(panel);
        var (box, fontSize) = ToastPlacement.Find(width, height, scale, avoid);
        UiRenderer.DrawRounded(box, MathF.Min(12 * scale, box.Height / 2), new Color(0, 0, 0, 190));
        text.Draw(message, box, fontSize, TextAlign.Center, Color.White, false);
    }
}
