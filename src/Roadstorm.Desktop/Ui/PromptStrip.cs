using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>A prompt: what an action does, and the actions whose first input is drawn before it.</summary>
public sealed record PromptEntry(string Label, params InputAction[] Actions);

/// <summary>
/// Prompts drawn as glyphs of the bound inputs of the device in use, read from the action table
/// each time so a rebinding shows at once: the run's columns in the bottom corners while keys or a pad
/// play (the touch buttons are hidden then), and single entries for the pause menu's legend.
/// </summary>
public sealed class PromptStrip(TextPainter text)
{
    private static readonly Color Backing = new(8, 12, 24, 190);
    private static readonly Color LabelColor = new(240, 244, 250, 255);

    public static readonly PromptEntry[] RunPrompts =
    [
        new("Steer", InputAction.SteerLeft, InputAction.SteerRight),
        new("Accelerate", InputAction.Accelerate),
        new("Brake", InputAction.Brake),
        new("Fire", InputAction.Fire),
        new("Pause", InputAction.Pause),
    ];

    private readonly InputGlyphs glyphs = new(text);

    /// <summary>The glyphs' height for a label size: tall enough for the label inside them at any text size.</summary>
    public float GlyphHeight(float labelSize) => text.Effective(labelSize) / 0.58f;

    /// <summary>How wide an entry is drawn.</summary>
    public float Width(PromptEntry entry, float scale, ActionMap map, InputDevice device, PadFamily family)
    {
        var h = GlyphHeight(22 * scale);
        var w = 0f;
        foreach (var action in entry.Actions)
            if (First(map, action, device) is { } input) w += glyphs.Width(input, family, h) + 6 * scale;
        return w + 6 * scale + text.Measure(entry.Label, 22 * scale).X;
    }

    /// <summary>Draws an entry from the left of <paramref name="line"/>: its glyphs, then its label.</summary>
    public void DrawEntry(PromptEntry entry, ScreenRect line, float scale, ActionMap map, InputDevice device, PadFamily family, Color color)
    {
        var h = MathF.Min(GlyphHeight(22 * scale), line.Height - 4 * scale);
        var x = line.X;
        var mid = line.Y + line.Height / 2;
        var any = false;
        foreach (var action in entry.Actions)
        {
            if (First(map, action, device) is not { } input) continue;
            x += glyphs.Draw(input, family, x, mid, h) + 6 * scale;
            any = true;
        }
        if (!any)
        {
            text.Draw("—", line with { Width = 30 * scale }, 22 * scale, TextAlign.Left, color, false);
            x += 36 * scale;
        }
        text.Draw(entry.Label, new ScreenRect(x + 4 * scale, line.Y, line.X + line.Width - x - 4 * scale, line.Height), 22 * scale, TextAlign.Left, color, false);
    }

    /// <summary>
    /// The run's prompts in the bottom corners, where the touch buttons stand with the mouse:
    /// steering, braking and pause on the left, the accelerator and fire on the right, clear of the
    /// speedometer in the middle. Each column on a backing.
    /// </summary>
    public void DrawRun(int width, int height, ActionMap map, InputDevice device, PadFamily family)
    {
        var scale = UiLayout.Scale(width, height);
        Column(LeftPrompts, left: true, width, height, scale, map, device, family);
        Column(RightPrompts, left: false, width, height, scale, map, device, family);
    }

    private static readonly PromptEntry[] LeftPrompts = [RunPrompts[0], RunPrompts[2], RunPrompts[4]];
    private static readonly PromptEntry[] RightPrompts = [RunPrompts[1], RunPrompts[3]];

    private void Column(PromptEntry[] entries, bool left, int width, int height, float scale, ActionMap map, InputDevice device, PadFamily family)
    {
        var rowHeight = GlyphHeight(22 * scale) + 10 * scale;
        var pad = 12 * scale;
        var w = 0f;
        foreach (var e in entries) w = MathF.Max(w, Width(e, scale, map, device, family));
        var box = new ScreenRect(0, height - entries.Length * rowHeight - 2 * pad - 16 * scale, w + 2 * pad + 4 * scale, entries.Length * rowHeight + 2 * pad);
        box = box with { X = left ? 16 * scale : width - 16 * scale - box.Width };
        UiRenderer.DrawRounded(box, 12 * scale, Backing);
        for (var i = 0; i < entries.Length; i++)
        {
            var line = new ScreenRect(box.X + pad, box.Y + pad + i * rowHeight, w + 4 * scale, rowHeight);
            DrawEntry(entries[i], line, scale, map, device, family, LabelColor);
        }
    }

    private static InputBinding? First(ActionMap map, InputAction action, InputDevice device)
    {
        var inputs = device == InputDevice.Pad ? map.PadOf(action) : map.KeysOf(action);
        return inputs.Count > 0 ? inputs[0] : null;
    }
}
