using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>A prompt: what an action does, and the actions whose first input is drawn before it.</summary>
public sealed record PromptEntry(string Label, params InputAction[] Actions);

/// <summary>
/// Prompts drawn as glyphs of the bound inputs of the device in use, read from the action table
/// each time so a rebinding shows at once: the run's strip along the bottom while keys or a pad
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

    /// <summary>The run's prompts in one row on a backing at the bottom middle of the window.</summary>
    public void DrawRun(int width, int height, ActionMap map, InputDevice device, PadFamily family)
    {
        var scale = UiLayout.Scale(width, height);
        var gap = 26 * scale;
        var total = -gap;
        foreach (var e in RunPrompts) total += Width(e, scale, map, device, family) + gap;
        var rowHeight = GlyphHeight(22 * scale) + 16 * scale;
        // Too wide for the window (large text on a small one): two rows.
        var rows = total > width - 40 * scale ? 2 : 1;
        var perRow = (RunPrompts.Length + rows - 1) / rows;
        for (var r = 0; r < rows; r++)
        {
            var entries = RunPrompts.Skip(r * perRow).Take(perRow).ToArray();
            var w = -gap;
            foreach (var e in entries) w += Width(e, scale, map, device, family) + gap;
            var y = height - (rows - r) * (rowHeight + 8 * scale) - 10 * scale;
            var box = new ScreenRect((width - w) / 2 - 16 * scale, y, w + 32 * scale, rowHeight);
            UiRenderer.DrawRounded(box, 12 * scale, Backing);
            var x = box.X + 16 * scale;
            foreach (var e in entries)
            {
                var ew = Width(e, scale, map, device, family);
                DrawEntry(e, new ScreenRect(x, box.Y, ew + 4 * scale, box.Height), scale, map, device, family, LabelColor);
                x += ew + gap;
            }
        }
    }

    private static InputBinding? First(ActionMap map, InputAction action, InputDevice device)
    {
        var inputs = device == InputDevice.Pad ? map.PadOf(action) : map.KeysOf(action);
        return inputs.Count > 0 ? inputs[0] : null;
    }
}
