using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The host's own buttons on the main menu (SETTINGS, and whatever the desktop adds beside it): a
/// column at the bottom left, clear of the game's buttons, in the game's button look. They show
/// only while the game's PLAY can be reached (no panel over the menu), take clicks, and take the
/// focus among the game's controls, so the arrows, the D-pad and the mouse all reach them.
/// Adding one is one line: <c>buttons.Add("NAME", () => ...)</c>.
/// </summary>
public sealed class MainMenuButtons(TextPainter text)
{
    // In 1280x720 reference pixels, like the game's own widgets. Three of them stay under the
    // continue card (which ends 170 px below the middle) on a 16:9 window.
    private const float Width = 250f;
    private const float Height = 50f;
    private const float Gap = 8f;
    private const float Margin = 20f;
    private static readonly Rgba Face = new(40, 110, 200, 240);

    private readonly HostButton painter = new(text);
    private readonly List<HostControl> controls = new();

    /// <summary>The name of the host control of a button, as the focus and the tests know it.</summary>
    public static string ControlName(string label) => "Host" + label;

    public IReadOnlyList<HostControl> Controls => controls;

    /// <summary>Adds a button under the ones before it; the first added stands at the bottom.</summary>
    public void Add(string label, Action pressed) => controls.Add(new HostControl(ControlName(label), pressed) { Label = label });

    /// <summary>Whether the column is up: the main menu's PLAY is on screen with nothing over it.</summary>
    public static bool Shown(HitRegions regions) => regions.IsReachable(MenuControls.Play);

    /// <summary>Where a button goes on a window of this size (0 is the bottom one).</summary>
    public static ScreenRect Place(int index, int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var y = height - (Margin + Height + index * (Height + Gap)) * scale;
        return new ScreenRect(Margin * scale, y, Width * scale, Height * scale);
    }

    /// <summary>Draws the column over the menu and records it for clicks and focus; a click presses at once.</summary>
    public void Draw(HitRegions regions, int width, int height, FrameInput frame)
    {
        if (controls.Count == 0 || !Shown(regions)) return;
        var scale = UiLayout.Scale(width, height);
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            var rect = Place(i, width, height);
            // The focus ring is the focus navigator's, drawn with the game's.
            if (painter.Draw(i, rect, control.Label, scale, Face, frame)) control.Press();
            regions.AddHost(control, rect);
        }
    }
}
