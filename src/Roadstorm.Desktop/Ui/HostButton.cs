using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Immediate-mode buttons for the host's own screens (the pause menu), in the game's look. Clicks
/// come from the frame's mouse events, so one shorter than a frame still counts; the keys reach
/// them through the focus.
/// </summary>
public sealed class HostButton(TextPainter text)
{
    private readonly MouseClick click = new();

    /// <summary>Draws a button; true when the mouse is let go over it after pressing on it, or when it has the focus and is confirmed.</summary>
    public bool Draw(int id, ScreenRect rect, string label, float scale, Rgba color, FrameInput frame, bool focused = false, bool confirmed = false)
    {
        var hover = rect.Contains(frame.Pointer);
        var clicked = click.Released(id, rect, frame) || focused && confirmed;
        var held = click.PressedId == id && frame.IsHeld(MouseClick.Mouse);
        var face = UiRenderer.ToColor(color);
        if (held) face = UiRenderer.Shade(face, 0.72f);
        else if (hover) face = UiRenderer.Lighten(face, 0.22f);
        var radius = MathF.Min(rect.Height * 0.3f, 12f * scale);
        UiRenderer.DrawRounded(new ScreenRect(rect.X, rect.Y + 4 * scale, rect.Width, rect.Height), radius, UiRenderer.Shade(face, 0.55f));
        UiRenderer.DrawRounded(new ScreenRect(rect.X, rect.Y + (held ? 3 * scale : 0), rect.Width, rect.Height), radius, face);
        text.Draw(label, rect, MathF.Min(26f * scale, rect.Height * 0.6f), TextAlign.Center, Color.White, shadow: true);
        if (focused) FocusRing.Draw(rect, scale);
        return clicked;
    }
}
