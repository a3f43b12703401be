using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Ui;

public enum PauseChoice { None, Resume, MainMenu, SettingsChanged, SaveReplay }

/// <summary>
/// The host's pause menu over a run: resume, the sound and steering settings, saving a replay of
/// the run, back to the main menu, and a legend of the keys.
/// </summary>
public sealed class PauseMenu
{
    private static readonly Rgba Blue = new(40, 110, 200, 240);
    private static readonly Rgba Green = new(46, 160, 80, 240);
    private static readonly Rgba Red = new(200, 60, 50, 240);
    private static readonly Rgba Grey = new(90, 96, 110, 240);
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();
    private static readonly string[] Tenths = Enumerable.Range(0, 31).Select(i => (i / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private readonly TextPainter text;
    private readonly HostButton buttons;
    private string[] legend = [];
    private bool onSettings;

    public PauseMenu(TextPainter text, InputMapper input)
    {
        this.text = text;
        buttons = new HostButton(text);
        Describe(input);
    }

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        onSettings = false;
    }

    public void Close() => IsOpen = false;

    /// <summary>Where the menu's panel is on a window of this size.</summary>
    public static ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        return Centered(width, height, 620 * scale, 660 * scale);
    }

    /// <summary>Esc: leaves the settings page, or resumes.</summary>
    public PauseChoice Back()
    {
        if (onSettings)
        {
            onSettings = false;
            return PauseChoice.SettingsChanged;
        }
        Close();
        return PauseChoice.Resume;
    }

    public void Describe(InputMapper input) => legend =
    [
        $"{input.Left.Names}  /  {input.Right.Names}   steer  (or the left stick)",
        $"{input.Accelerate.Names}   accelerate  (or the right trigger)",
        $"{input.Brake.Names}   brake  (or the left trigger)",
        $"{input.Fire.Names}   fire a missile  (or gamepad A)",
        $"{input.Pause.Names}   pause  ·  F11 or Alt+Enter   fullscreen",
        $"{input.Screenshot.Names}   screenshot  ·  the mouse works every on-screen button",
    ];

    public PauseChoice Draw(int width, int height, ref DesktopSettings settings)
    {
        if (!IsOpen) return PauseChoice.None;
        var scale = UiLayout.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 150));
        var panel = PanelRect(width, height);
        UiRenderer.DrawRounded(panel, 16 * scale, new Color(16, 22, 38, 240));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(panel), 0.05f, 8, 2 * scale, new Color(255, 255, 255, 50));
        var row = new ScreenRect(panel.X + 40 * scale, panel.Y + 24 * scale, panel.Width - 80 * scale, 56 * scale);
        text.Draw(onSettings ? "Settings" : "Paused", row, 44 * scale, TextAlign.Center, new Color(255, 196, 0, 255), true);
        row = Next(row, 76 * scale);
        return onSettings ? SettingsPage(row, scale, ref settings) : MainPage(row, scale);
    }

    private PauseChoice MainPage(ScreenRect row, float scale)
    {
        var choice = PauseChoice.None;
        var button = Inset(row, 80 * scale);
        if (buttons.Draw(1, button, "Resume", scale, Green)) { Close(); choice = PauseChoice.Resume; }
        button = Next(button, 70 * scale);
        if (buttons.Draw(2, button, "Settings", scale, Blue)) onSettings = true;
        button = Next(button, 70 * scale);
        if (buttons.Draw(4, button, "Save replay of this run", scale, Blue)) choice = PauseChoice.SaveReplay;
        button = Next(button, 70 * scale);
        if (buttons.Draw(3, button, "Main menu", scale, Red)) { Close(); choice = PauseChoice.MainMenu; }
        var line = new ScreenRect(row.X, button.Y + 80 * scale, row.Width, 28 * scale);
        foreach (var entry in legend)
        {
            text.Draw(entry, line, 19 * scale, TextAlign.Left, new Color(220, 226, 236, 255), false);
            line = Next(line, 30 * scale);
        }
        return choice;
    }

    private PauseChoice SettingsPage(ScreenRect row, float scale, ref DesktopSettings s)
    {
        var changed = false;
        var music = Stepper(10, row, scale, "Music volume", Percent[(int)MathF.Round(s.MusicVolume * 100)], s.MusicVolume, 0.1f, 0f, 1f, ref changed);
        row = Next(row, 80 * scale);
        var effects = Stepper(20, row, scale, "Effects volume", Percent[(int)MathF.Round(s.EffectsVolume * 100)], s.EffectsVolume, 0.1f, 0f, 1f, ref changed);
        row = Next(row, 80 * scale);
        var tilt = Stepper(30, row, scale, "Steering sensitivity", Tenths[Math.Clamp((int)MathF.Round(s.TiltSensitivity * 10), 0, 30)], s.TiltSensitivity, 0.1f, 0.1f, 3f, ref changed);
        if (changed) s = s with { MusicVolume = music, EffectsVolume = effects, TiltSensitivity = tilt };
        row = Next(row, 110 * scale);
        if (buttons.Draw(40, Inset(row, 80 * scale), "Back", scale, Grey))
        {
            onSettings = false;
            return PauseChoice.SettingsChanged;
        }
        return changed ? PauseChoice.SettingsChanged : PauseChoice.None;
    }

    private float Stepper(int id, ScreenRect row, float scale, string label, string shown, float value, float step, float min, float max, ref bool changed)
    {
        text.Draw(label, new ScreenRect(row.X, row.Y, row.Width * 0.5f, row.Height), 24 * scale, TextAlign.Left, Color.White, false);
        var size = row.Height;
        var minus = new ScreenRect(row.X + row.Width * 0.55f, row.Y, size, size);
        var plus = new ScreenRect(row.X + row.Width - size, row.Y, size, size);
        var result = value;
        if (buttons.Draw(id, minus, "−", scale, Blue)) result = MathF.Max(min, MathF.Round((value - step) * 10) / 10);
        if (buttons.Draw(id + 1, plus, "+", scale, Blue)) result = MathF.Min(max, MathF.Round((value + step) * 10) / 10);
        text.Draw(shown, new ScreenRect(minus.X + size, row.Y, plus.X - minus.X - size, size), 26 * scale, TextAlign.Center, Color.White, false);
        if (result != value) changed = true;
        return result;
    }

    private static ScreenRect Centered(int width, int height, float w, float h) => new((width - w) / 2, (height - h) / 2, w, h);
    private static ScreenRect Next(ScreenRect r, float dy) => r with { Y = r.Y + dy };
    private static ScreenRect Inset(ScreenRect r, float dx) => new(r.X + dx, r.Y, r.Width - dx * 2, r.Height);
}
