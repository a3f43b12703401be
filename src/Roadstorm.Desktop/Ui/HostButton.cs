using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>Immediate-mode buttons for the host's own screens (the pause menu), in the game's look.</summary>
public sealed class HostButton(TextPainter text)
{
    private int pressedId = -1;

    /// <summary>Draws a button; true in the frame the mouse is released over it after pressing on it.</summary>
    public bool Draw(int id, ScreenRect rect, string label, float scale, Rgba color)
    {
        var mouse = Raylib.GetMousePosition();
        var hover = rect.Contains(mouse);
        if (hover && Raylib.IsMouseButtonPressed(MouseButton.Left)) pressedId = id;
        var held = pressedId == id && Raylib.IsMouseButtonDown(MouseButton.Left);
        var clicked = false;
        if (pressedId == id && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            clicked = hover;
            pressedId = -1;
        }
        var face = UiRenderer.ToColor(color);
        if (held) face = UiRenderer.Shade(face, 0.72f);
        else if (hover) face = UiRenderer.Lighten(face, 0.22f);
        var radius = MathF.Min(rect.Height * 0.3f, 12f * scale);
        UiRenderer.DrawRounded(new ScreenRect(rect.X, rect.Y + 4 * scale, rect.Width, rect.Height), radius, UiRenderer.Shade(face, 0.55f));
        UiRenderer.DrawRounded(new ScreenRect(rect.X, rect.Y + (held ? 3 * scale : 0), rect.Width, rect.Height), radius, face);
        text.Draw(label, rect, 26f * scale, TextAlign.Center, Color.White, shadow: true);
        return clicked;
    }
}
