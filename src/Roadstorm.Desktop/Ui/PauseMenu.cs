using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

public enum PauseChoice { None, Resume, MainMenu, OpenSettings, SaveReplay }

/// <summary>
/// The host's pause menu over a run: resume, the settings screen, saving a replay of the run, back
/// to the main menu, and the controls of the device in use drawn as their keys or pad buttons. A
/// line under the title says why the run stopped when it was not the player (a pad pulled out).
/// The mouse, the keys and the pad all work it: arrows or the D-pad move the focus, confirm
/// presses the focused button.
/// </summary>
public sealed class PauseMenu
{
    private static readonly Rgba Blue = new(40, 110, 200, 240);
    private static readonly Rgba Green = new(46, 160, 80, 240);
    private static readonly Rgba Red = new(200, 60, 50, 240);
    private static readonly Color Legend = new(220, 226, 236, 255);

    private readonly TextPainter text;
    private readonly HostButton buttons;
    private readonly PromptStrip prompts;
    private ActionMap map;

    // The focus: an index into the buttons in the order they are drawn.
    private int focus;
    private int drawn;
    private bool confirmed;
    private static readonly FrameInput none = new();
    private FrameInput frame = new();

    public PauseMenu(TextPainter text, ActionMap map)
    {
        this.text = text;
        this.map = map;
        buttons = new HostButton(text);
        prompts = new PromptStrip(text);
    }

    public bool IsOpen { get; private set; }

    /// <summary>Why the run stopped, when it was not the player; empty otherwise.</summary>
    public string Notice { get; set; } = "";

    /// <summary>The device whose inputs the legend shows.</summary>
    public InputDevice Device { get; set; }

    public PadFamily Family { get; set; }

    public void Open(string notice = "")
    {
        IsOpen = true;
        Notice = notice;
        focus = 0;
    }

    public void Close()
    {
        IsOpen = false;
        Notice = "";
    }

    /// <summary>Where the menu's panel is on a window of this size.</summary>
    public ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var w = 700 * scale;
        var h = 600 * scale;
        return new ScreenRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>Esc: resumes.</summary>
    public PauseChoice Back()
    {
        Close();
        return PauseChoice.Resume;
    }

    public void Describe(ActionMap actions) => map = actions;

    /// <param name="takesInput">False while the settings screen is over the menu: it is drawn, but the keys are the screen's.</param>
    public PauseChoice Draw(int width, int height, FrameInput input, bool takesInput = true)
    {
        if (!IsOpen) return PauseChoice.None;
        frame = takesInput ? input : none;
        Navigate();
        var scale = UiLayout.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 150));
        var panel = PanelRect(width, height);
        UiRenderer.DrawRounded(panel, 16 * scale, new Color(16, 22, 38, 255));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(panel), 0.05f, 8, 2 * scale, new Color(255, 255, 255, 50));
        var row = new ScreenRect(panel.X + 40 * scale, panel.Y + 20 * scale, panel.Width - 80 * scale, 56 * scale);
        text.Draw("Paused", row, 44 * scale, TextAlign.Center, new Color(255, 196, 0, 255), true);
        row = Next(row, 58 * scale);
        if (Notice.Length > 0) text.Draw(Notice, row with { Height = 30 * scale }, 22 * scale, TextAlign.Center, new Color(255, 140, 90, 255), false);
        row = Next(row, 40 * scale);
        drawn = 0;
        var choice = PauseChoice.None;
        var button = Inset(row, 100 * scale) with { Height = 58 * scale };
        if (Button(button, "Resume", scale, Green)) { Close(); choice = PauseChoice.Resume; }
        button = Next(button, 68 * scale);
        if (Button(button, "Settings", scale, Blue)) choice = PauseChoice.OpenSettings;
        button = Next(button, 68 * scale);
        if (Button(button, "Save replay of this run", scale, Blue)) choice = PauseChoice.SaveReplay;
        button = Next(button, 68 * scale);
        if (Button(button, "Main menu", scale, Red)) { Close(); choice = PauseChoice.MainMenu; }
        if (drawn > 0) focus = Math.Clamp(focus, 0, drawn - 1);
        DrawLegend(new ScreenRect(row.X, button.Y + 80 * scale, row.Width, panel.Y + panel.Height - button.Y - 96 * scale), scale);
        return choice;
    }

    // The legend's line of window keys, made again only when the bindings change.
    private ActionMap? menusMap;
    private string menus = "";

    // The run's controls as the device in use has them, in two columns.
    private void DrawLegend(ScreenRect area, float scale)
    {
        var lineHeight = 46 * scale;
        var half = area.Width / 2;
        var entries = PromptStrip.RunPrompts;
        var perColumn = (entries.Length + 1) / 2;
        for (var i = 0; i < entries.Length; i++)
        {
            var column = i / perColumn;
            var line = new ScreenRect(area.X + column * half, area.Y + (i % perColumn) * lineHeight, half - 12 * scale, lineHeight);
            prompts.DrawEntry(entries[i], line, scale, map, Device, Family, Legend);
        }
        if (!ReferenceEquals(menusMap, map))
        {
            menusMap = map;
            menus = $"{InputNames.ForAction(map, InputAction.Fullscreen, InputDevice.Keyboard, Family)} or Alt+Enter: fullscreen  ·  {InputNames.ForAction(map, InputAction.Screenshot, InputDevice.Keyboard, Family)}: screenshot";
        }
        text.Draw(menus, new ScreenRect(area.X, area.Y + perColumn * lineHeight, area.Width, 30 * scale), 20 * scale, TextAlign.Center, Legend, false);
    }

    private void Navigate()
    {
        confirmed = false;
        var count = Math.Max(drawn, 1);
        var back = map.Presses(InputAction.FocusUp, frame) + map.Presses(InputAction.FocusLeft, frame);
        var on = map.Presses(InputAction.FocusDown, frame) + map.Presses(InputAction.FocusRight, frame);
        focus = ((focus + on - back) % count + count) % count;
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        confirmed = map.WentDown(InputAction.Confirm, frame) && !alt;
    }

    /// <summary>A button in the focus order.</summary>
    private bool Button(ScreenRect rect, string label, float scale, Rgba color)
    {
        // The index is both the place in the focus order and the id by which HostButton matches a
        // release to its press, so a page must draw the same buttons in the same order each frame.
        var index = drawn++;
        // Only a pointer that moved takes the focus; one resting on a button would otherwise undo
        // every move made with the keys.
        if (frame.PointerMoved && rect.Contains(frame.Pointer)) focus = index;
        return buttons.Draw(index, rect, label, scale, color, frame, focused: index == focus, confirmed);
    }

    private static ScreenRect Next(ScreenRect r, float dy) => r with { Y = r.Y + dy };
    private static ScreenRect Inset(ScreenRect r, float dx) => new(r.X + dx, r.Y, r.Width - dx * 2, r.Height);
}
