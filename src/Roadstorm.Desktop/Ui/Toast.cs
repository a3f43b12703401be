using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>A short message at the bottom of the screen (where a screenshot went).</summary>
public sealed class Toast(TextPainter text)
{
    private string message = "";
    private double until;

    public void Show(string line, double now, double seconds = 4)
    {
        message = line;
        until = now + seconds;
    }

    public void Draw(int width, int height, double now)
    {
        if (now >= until || message.Length == 0) return;
        var scale = UiLayout.Scale(width, height);
        var box = new ScreenRect(width * 0.1f, height - 90 * scale, width * 0.8f, 54 * scale);
        UiRenderer.DrawRounded(box, 12 * scale, new Color(0, 0, 0, 190));
        text.Draw(message, box, 22 * scale, TextAlign.Center, Color.White, false);
    }
}
