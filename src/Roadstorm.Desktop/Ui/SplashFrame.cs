using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The window's first picture, drawn the moment it opens: the name of the game on a dark ground,
/// with raylib's built-in font, so the player sees the game while the shaders, the interface font,
/// the sounds and the saved progress load.
/// </summary>
public static class SplashFrame
{
    private static readonly Color Ground = new(18, 20, 28, 255);
    private static readonly Color Title = new(255, 196, 0, 255);
    private static readonly Color Note = new(200, 204, 214, 255);

    public static void Draw(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Ground);
        Centred("ROADSTORM", height * 0.5f - 48 * scale, (int)(64 * scale), Title, width);
        Centred("loading...", height * 0.5f + 36 * scale, (int)(24 * scale), Note, width);
        Raylib.EndDrawing();
    }

    private static void Centred(string text, float y, int size, Color color, int width)
    {
        var textWidth = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (width - textWidth) / 2, (int)y, size, color);
    }
}
