/*
 * Draws the pause menu as immediate-mode buttons and reports, as a PauseChoice, what the host has
 * to act on. Each frame Draw stores the input, lets Navigate move the focus using the button count
 * of the previous frame, then runs one page method whose Button calls number themselves in draw
 * order. Settings travel by ref: a page replaces the caller's value and returns SettingsChanged.
 * Rebinding spans several frames, from ControlsPage choosing a row to Capture taking the input,
 * and Back is the separate entry that cancels it or steps out. Open has to come first, since a
 * closed menu draws nothing.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Resume and MainMenu come back with the menu already closed; SaveReplay and SettingsChanged leave
/// it open. SettingsChanged is also returned on leaving the settings page for the main one, even
/// when no value moved.
/// </summary>
public enum PauseChoice { None, Resume, MainMenu, SettingsChanged, SaveReplay }

/// <summary>
/// The host's pause menu over a run: resume, the sound and steering settings, the controls page
/// (every action's keys and pad inputs, rebound by pressing the new one), saving a replay of the
/// run, back to the main menu, and a legend of the keys. The mouse, the keys and the pad all work
/// it: arrows or the D-pad move the focus, confirm presses the focused button.
/// </summary>
public sealed class PauseMenu
{
    private static readonly Rgba Blue = new(40, 110, 200, 240);
    private static readonly Rgba Green = new(46, 160, 80, 240);
    private static readonly Rgba Red = new(200, 60, 50, 240);
    private static readonly Rgba Grey = new(90, 96, 110, 240);
    private static readonly Rgba Amber = new(170, 120, 20, 240);
    /// <summary>
    /// Made once, so showing a volume is a lookup rather than a new string each frame. The index is
    /// the volume times 100, so volumes must lie in 0 to 1.
    /// </summary>
    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();
    /// <summary>
    /// Index i reads as i / 10, from "0.0" to "3.0", which is as far as the sensitivity stepper
    /// goes. The invariant culture keeps the decimal point the same on every system.
    /// </summary>
    private static readonly string[] Tenths = Enumerable.Range(0, 31).Select(i => (i / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private enum Page { Main, Settings, Controls }

    private readonly TextPainter text;
    private readonly HostButton buttons;
    private string[] legend = [];
    private Page page;
    private ActionMap map;

    // The focus: an index into the buttons in the order they are drawn.
    private int focus;
    /// <summary>
    /// Counts up while a page draws, then keeps the total for the next Navigate to wrap the focus
    /// within.
    /// </summary>
    private int drawn;
    private bool confirmed;
    private FrameInput frame = new();

    // The controls page row waiting for its new key or button, and whether this frame may take it
    // (not the frame whose confirm chose the row).
    private int capturing = -1;
    private bool captureArmed;

    public PauseMenu(TextPainter text, ActionMap map)
    {
        this.text = text;
        this.map = map;
        buttons = new HostButton(text);
        Describe(map);
    }

    public bool IsOpen { get; private set; }

    /// <summary>Waiting for a new key or button on the controls page.</summary>
    public bool IsCapturing => capturing >= 0;

    public void Open()
    {
        IsOpen = true;
        // Starts at the main page with the focus on Resume, whichever page was showing at the last
        // close.
        Show(Page.Main);
    }

    public void Close()
    {
        IsOpen = false;
        // Otherwise IsCapturing would stay true while the menu is closed.
        capturing = -1;
    }

    /// <summary>Where the menu's panel is on a window of this size, for the page it shows.</summary>
    public ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        return Centered(width, height, (page == Page.Controls ? 1000 : 620) * scale, 660 * scale);
    }

    /// <summary>Esc: stops waiting for a key, leaves the controls or settings page, or resumes.</summary>
    public PauseChoice Back()
    {
        if (capturing >= 0)
        {
            capturing = -1;
            return PauseChoice.None;
        }
        switch (page)
        {
            case Page.Controls:
                Show(Page.Settings);
                // Nothing to report here: Capture already returned SettingsChanged for each new
                // binding as it was made.
                return PauseChoice.None;
            case Page.Settings:
                Show(Page.Main);
                return PauseChoice.SettingsChanged;
            default:
                Close();
                return PauseChoice.Resume;
        }
    }

    /// <summary>
    /// Takes over new bindings and rebuilds the legend from them. The legend's strings are made
    /// only here, so it keeps showing the old keys until this is called with the changed map.
    /// </summary>
    public void Describe(ActionMap actions)
    {
        map = actions;
        legend =
        [
            $"{map.KeyNames(InputAction.SteerLeft)}  /  {map.KeyNames(InputAction.SteerRight)}   steer  (or the left stick)",
            $"{map.KeyNames(InputAction.Accelerate)}   accelerate  (or {map.PadNames(InputAction.Accelerate)})",
            $"{map.KeyNames(InputAction.Brake)}   brake  (or {map.PadNames(InputAction.Brake)})",
            $"{map.KeyNames(InputAction.Fire)}   fire a missile  (or {map.PadNames(InputAction.Fire)})",
            $"{map.KeyNames(InputAction.Pause)}   pause  ·  {map.KeyNames(InputAction.Fullscreen)} or Alt+Enter   fullscreen",
            $"{map.KeyNames(InputAction.Screenshot)}   screenshot  ·  arrows and {map.KeyNames(InputAction.Confirm)} work the menus",
        ];
    }

    public PauseChoice Draw(int width, int height, ref DesktopSettings settings, FrameInput input)
    {
        if (!IsOpen) return PauseChoice.None;
        frame = input;
        // Has to run before drawn is reset below, because it wraps the focus by the previous
        // frame's count.
        Navigate();
        var scale = UiLayout.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 150));
        var panel = PanelRect(width, height);
        UiRenderer.DrawRounded(panel, 16 * scale, new Color(16, 22, 38, 255));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(panel), 0.05f, 8, 2 * scale, new Color(255, 255, 255, 50));
        var row = new ScreenRect(panel.X + 40 * scale, panel.Y + 24 * scale, panel.Width - 80 * scale, 56 * scale);
        var title = page switch { Page.Settings => "Settings", Page.Controls => "Controls", _ => "Paused" };
        text.Draw(title, row, 44 * scale, TextAlign.Center, new Color(255, 196, 0, 255), true);
        row = Next(row, 76 * scale);
        drawn = 0;
        var choice = page switch
        {
            Page.Settings => SettingsPage(row, scale, ref settings),
            Page.Controls => ControlsPage(row, scale, ref settings),
            _ => MainPage(row, scale),
        };
        // The wrap used the last frame's count, which after a page switch belongs to another page:
        // the main page draws 4 buttons, the settings page 8. The clamp brings the focus back
        // among the buttons really drawn.
        if (drawn > 0) focus = Math.Clamp(focus, 0, drawn - 1);
        return choice;
    }

    private void Navigate()
    {
        confirmed = false;
        // While a row waits, its new key may be an arrow or the confirm key, so neither moves the
        // focus nor presses a button. The mouse still works the buttons.
        if (capturing >= 0) return;
        // At least 1, since nothing has been drawn before the first frame and the remainder below
        // would divide by zero.
        var count = Math.Max(drawn, 1);
        var back = map.Presses(InputAction.FocusUp, frame) + map.Presses(InputAction.FocusLeft, frame);
        var on = map.Presses(InputAction.FocusDown, frame) + map.Presses(InputAction.FocusRight, frame);
        // The remainder keeps the sign of its left side, hence the second round: with 4 buttons,
        // one press up from 0 gives -1, then 3, the last button.
        focus = ((focus + on - back) % count + count) % count;
        // Alt+Enter switches fullscreen, so a confirm with Alt held must not press the focused
        // button too.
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

    private void Show(Page next)
    {
        // Usually called halfway through drawing the old page, which still finishes this frame.
        // Its later buttons have indices above 0, so resetting the focus to 0 does not let the
        // same confirm press one of them.
        page = next;
        focus = 0;
        capturing = -1;
    }

    private PauseChoice MainPage(ScreenRect row, float scale)
    {
        var choice = PauseChoice.None;
        var button = Inset(row, 80 * scale);
        if (Button(button, "Resume", scale, Green)) { Close(); choice = PauseChoice.Resume; }
        button = Next(button, 70 * scale);
        if (Button(button, "Settings", scale, Blue)) Show(Page.Settings);
        button = Next(button, 70 * scale);
        if (Button(button, "Save replay of this run", scale, Blue)) choice = PauseChoice.SaveReplay;
        button = Next(button, 70 * scale);
        if (Button(button, "Main menu", scale, Red)) { Close(); choice = PauseChoice.MainMenu; }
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
        // Shared by the three steppers, which only ever set it to true, so one change is enough to
        // write all three values back.
        var changed = false;
        var music = Stepper(row, scale, "Music volume", Percent[(int)MathF.Round(s.MusicVolume * 100)], s.MusicVolume, 0.1f, 0f, 1f, ref changed);
        row = Next(row, 80 * scale);
        var effects = Stepper(row, scale, "Effects volume", Percent[(int)MathF.Round(s.EffectsVolume * 100)], s.EffectsVolume, 0.1f, 0f, 1f, ref changed);
        row = Next(row, 80 * scale);
        var tilt = Stepper(row, scale, "Steering sensitivity", Tenths[Math.Clamp((int)MathF.Round(s.TiltSensitivity * 10), 0, 30)], s.TiltSensitivity, 0.1f, 0.1f, 3f, ref changed);
        if (changed) s = s with { MusicVolume = music, EffectsVolume = effects, TiltSensitivity = tilt };
        row = Next(row, 100 * scale);
        if (Button(Inset(row, 80 * scale), "Controls", scale, Blue)) Show(Page.Controls);
        row = Next(row, 80 * scale);
        if (Button(Inset(row, 80 * scale), "Back", scale, Grey))
        {
            Show(Page.Main);
            return PauseChoice.SettingsChanged;
        }
        return changed ? PauseChoice.SettingsChanged : PauseChoice.None;
    }

    private PauseChoice ControlsPage(ScreenRect row, float scale, ref DesktopSettings s)
    {
        var hint = capturing >= 0
            ? $"Press the new key or pad button for \"{ActionTable.Rows[capturing].Label}\"  ·  Esc cancels"
            : "Choose an action, then press its new key or pad button";
        text.Draw(hint, row with { Height = 26 * scale }, 20 * scale, TextAlign.Center, new Color(220, 226, 236, 255), false);
        var line = new ScreenRect(row.X, row.Y + 34 * scale, row.Width, 30 * scale);
        for (var i = 0; i < ActionTable.Rows.Count; i++)
        {
            var r = ActionTable.Rows[i];
            var label = $"{r.Label}:   {map.KeyNames(r.Action)}   ·   {map.PadNames(r.Action)}";
            if (Button(line, capturing == i ? "press a key or pad button…" : label, scale, capturing == i ? Amber : Blue))
            {
                capturing = i;
                // Capture runs at the end of this same frame and only arms itself, so the key that
                // confirmed the row is not taken as its new binding. Clicking another row while
                // one waits starts this over.
                captureArmed = false;
            }
            line = Next(line, 33 * scale);
        }
        line = Next(line, 8 * scale);
        if (Button(Inset(line with { Height = 40 * scale }, 300 * scale), "Back", scale, Grey)) Show(Page.Settings);
        return Capture(ref s);
    }

    /// <summary>The first key or pad input pressed while a row waits replaces that row's keys or pad inputs.</summary>
    private PauseChoice Capture(ref DesktopSettings s)
    {
        if (capturing < 0) return PauseChoice.None;
        if (!captureArmed)
        {
            captureArmed = true;
            return PauseChoice.None;
        }
        var row = ActionTable.Rows[capturing];
        // Indexed: a foreach over the interface would allocate every frame.
        for (var i = 0; i < frame.Edges.Count; i++)
        {
            var edge = frame.Edges[i];
            // Releases are skipped, as the confirm key may be let go only after the wait began.
            // Mouse inputs are skipped so that clicks keep working the page.
            if (!edge.Down || edge.Input.Source == InputSource.Mouse) continue;
            // Esc and the other back inputs cancel instead (the host passes them to Back).
            if (map.IsBound(InputAction.Back, edge.Input) || map.IsBound(InputAction.Pause, edge.Input)) continue;
            string[] name = [edge.Input.SettingName];
            // Only the list for the pressed device is replaced: a new key leaves the row's pad
            // inputs as they were, and the other way round.
            s = edge.Input.Source == InputSource.Key
                ? s with { Keys = row.WithKeys(s.Keys, name) }
                : s with { Pad = row.WithPad(s.Pad, name) };
            capturing = -1;
            // The menu reads its own map, so it is rebuilt at once; the row shows the new name
            // from the next frame.
            Describe(ActionMap.From(s));
            return PauseChoice.SettingsChanged;
        }
        return PauseChoice.None;
    }

    /// <summary>
    /// Draws a label, a minus, the value and a plus, and returns the value after this frame's
    /// presses. The text shown was made from the old value, so a step appears one frame later.
    /// </summary>
    private float Stepper(ScreenRect row, float scale, string label, string shown, float value, float step, float min, float max, ref bool changed)
    {
        text.Draw(label, new ScreenRect(row.X, row.Y, row.Width * 0.5f, row.Height), 24 * scale, TextAlign.Left, Color.White, false);
        var size = row.Height;
        var minus = new ScreenRect(row.X + row.Width * 0.55f, row.Y, size, size);
        var plus = new ScreenRect(row.X + row.Width - size, row.Y, size, size);
        var result = value;
        // Rounding to tenths stops float error from piling up and pulls odd values onto the grid:
        // 0.72 goes down to 0.6 and up to 0.8. A step much finer than 0.1 could round back to
        // where it began.
        if (Button(minus, "−", scale, Blue)) result = MathF.Max(min, MathF.Round((value - step) * 10) / 10);
        if (Button(plus, "+", scale, Blue)) result = MathF.Min(max, MathF.Round((value + step) * 10) / 10);
        text.Draw(shown, new ScreenRect(minus.X + size, row.Y, plus.X - minus.X - size, size), 26 * scale, TextAlign.Center, Color.White, false);
        // At a limit the result equals the value, so pressing plus at the maximum reports no
        // change.
        if (result != value) changed = true;
        return result;
    }

    private static ScreenRect Centered(int width, int height, float w, float h) => new((width - w) / 2, (height - h) / 2, w, h);
    private static ScreenRect Next(ScreenRect r, float dy) => r with { Y = r.Y + dy };
    /// <summary>
    /// Takes dx off both sides: on the main page a 540 wide row inset by 80 gives a 380 wide button
    /// at scale 1.
    /// </summary>
    private static ScreenRect Inset(ScreenRect r, float dx) => new(r.X + dx, r.Y, r.Width - dx * 2, r.Height);
}
