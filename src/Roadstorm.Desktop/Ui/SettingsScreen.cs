/*
 * Runs the settings screen in one pass per frame: Draw takes the input, changes the settings it
 * was given by reference, paints them and tells whether they differ from the frame's start. Open
 * comes first. A frame's keys go either to Capture, while an action waits for its new input, or to
 * Navigate, which moves the focus and steps values. The rows come from SettingsRows as data, each
 * with its own way to change a value. Mouse clicks are answered while the pieces are drawn. No
 * settings are kept here: the caller holds them and passes the matching ActionMap in.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The host's settings screen, over the main menu or the pause menu: four sections (Video, Audio,
/// Controls, Gameplay) in tabs. Up and Down move between the tabs, the rows and Back; Left and
/// Right change the focused value (or the section, on the tabs); confirm steps a value, rebinds
/// the chosen input of an action or resets the controls. The mouse clicks the same things.
/// Every change is handed back at once for the host to apply and save.
/// </summary>
public sealed class SettingsScreen
{
    private static readonly Color Panel = new(16, 22, 38, 250);
    private static readonly Color RowFocus = new(40, 56, 90, 255);
    private static readonly Color Label = new(230, 234, 242, 255);
    private static readonly Color Dim = new(160, 170, 190, 255);
    private static readonly Color Accent = new(255, 196, 0, 255);
    private static readonly Color Clash = new(235, 80, 60, 255);
    private static readonly Rgba Grey = new(90, 96, 110, 240);
    private static readonly Rgba Blue = new(40, 110, 200, 240);
    /// <summary>
    /// Fixed rather than read from the action map, so cancelling a capture does not depend on the
    /// bindings being edited.
    /// </summary>
    private static readonly InputBinding EscapeKey = InputBinding.Key(KeyboardKey.Escape);
    private static readonly InputBinding DeleteKey = InputBinding.Key(KeyboardKey.Delete);

    private readonly TextPainter text;
    private readonly InputGlyphs glyphs;
    private readonly HostButton buttons;
    private FrameInput frame = new();

    // −1 the tabs, then the rows, then Back.
    private int row = -1;
    /// <summary>
    /// The chosen input of an action: key slots first, then pad slots. With two of each, slot 3 is
    /// pad slot 1 (3 % 2). It is kept when the row changes, so Up and Down stay in one column.
    /// </summary>
    private int slot;
    /// <summary>
    /// The first row in view; Draw moves it to follow the focus and holds it to the list.
    /// </summary>
    private int scroll;
    private readonly MouseClick click = new();
    /// <summary>
    /// False on the frame after a confirm started the capture, which Capture then skips.
    /// </summary>
    private bool captureArmed;
    /// <summary>
    /// A message about the last change; it takes the hint's place until the focus moves up or down
    /// or a tab is clicked.
    /// </summary>
    private string status = "";
    // The press that opened the screen belongs to the frame before it.
    private bool opening;
    private static readonly FrameInput None = new();

    public SettingsScreen(TextPainter text)
    {
        this.text = text;
        glyphs = new InputGlyphs(text);
        buttons = new HostButton(text);
    }

    public bool IsOpen { get; private set; }

    /// <summary>Waiting for the new key or pad input of an action: every other input waits.</summary>
    public bool IsCapturing { get; private set; }

    /// <summary>
    /// An index into SettingsRows.Sections; 2 is the Controls page, which Draw lays out
    /// differently.
    /// </summary>
    public int Section { get; private set; }

    /// <summary>The focused row of the section (−1 the tabs, the row count the Back button).</summary>
    public int FocusedRow => row;

    /// <summary>
    /// Starts on the tabs, with anything left from the last visit cleared, a waiting capture
    /// included.
    /// </summary>
    public void Open(int section = 0)
    {
        IsOpen = true;
        opening = true;
        Section = section;
        row = -1;
        slot = 0;
        scroll = 0;
        status = "";
        IsCapturing = false;
    }

    /// <summary>Esc or the pad's back: stops waiting for an input, or closes the screen.</summary>
    public void Back()
    {
        // A waiting capture uses up this press, so closing the screen from there takes a second
        // one.
        if (IsCapturing)
        {
            IsCapturing = false;
            status = "";
            return;
        }
        IsOpen = false;
    }

    public ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        // Held 16 pixels inside the window, so a small window cuts the panel down. At scale 1 in
        // 1280 by 720 it keeps its full 1080 by 700, since 704 are available.
        var w = MathF.Min(1080 * scale, width - 16f);
        var h = MathF.Min(700 * scale, height - 16f);
        return new ScreenRect((width - w) / 2, (height - h) / 2, w, h);
    }

    /// <summary>Draws the screen and takes this frame's input; true when the settings changed.</summary>
    public bool Draw(int width, int height, ref DesktopSettings settings, FrameInput input, ActionMap map, PadFamily family,
        InputDevice device = InputDevice.Keyboard)
    {
        // The help lines are made again when the map object, device or pad family changes. The map
        // is compared by reference, so new bindings have to arrive as a new ActionMap to show up
        // here.
        if (!ReferenceEquals(map, hintsMap) || device != hintsDevice || family != hintsFamily)
        {
            (hints, hintsMap, hintsDevice, hintsFamily) = (SettingsHints.For(map, device, family), map, device, family);
        }
        if (!IsOpen) return false;
        frame = opening ? None : input;
        opening = false;
        // Taken once, so the row numbers used in this frame refer to one list even if the section
        // changes further down.
        var rows = SettingsRows.Of(Section);
        // Changes replace the settings rather than edit them, so this keeps the ones the frame
        // began with.
        var before = settings;
        // One or the other: a key pressed to become a binding must not also move the focus or step
        // a value.
        if (IsCapturing) Capture(ref settings, rows);
        else Navigate(ref settings, rows, map);

        var scale = UiLayout.Scale(width, height);
        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 160));
        var panel = PanelRect(width, height);
        UiRenderer.DrawRounded(panel, 16 * scale, Panel);
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(panel), 0.04f, 8, 2 * scale, new Color(255, 255, 255, 50));
        var inner = new ScreenRect(panel.X + 32 * scale, panel.Y + 16 * scale, panel.Width - 64 * scale, panel.Height - 32 * scale);
        text.Draw("Settings", inner with { Height = 50 * scale }, 40 * scale, TextAlign.Center, Accent, true);
        Tabs(new ScreenRect(inner.X, inner.Y + 60 * scale, inner.Width, 48 * scale), scale, ref settings);

        var rowHeight = 50 * scale;
        var actionRows = Section == 2;
        // The controls page has a line of column names over its list.
        var listTop = inner.Y + (actionRows ? 150 : 124) * scale;
        var listBottom = inner.Y + inner.Height - 110 * scale;
        // At scale 1 in a full-size panel the list has 434 units, or 408 on Controls; at 50 a row
        // both give 8. In a very low window at least one row stays.
        var visible = Math.Max(1, (int)((listBottom - listTop) / rowHeight));
        // The view follows real rows; the tabs and Back leave it where it is. With 8 in view from
        // 0, moving to row 8 scrolls to 1.
        if (row >= 0 && row < rows.Count)
        {
            if (row < scroll) scroll = row;
            if (row >= scroll + visible) scroll = row - visible + 1;
        }
        // Also brings the view back when the new section has fewer rows than the last one.
        scroll = Math.Clamp(scroll, 0, Math.Max(0, rows.Count - visible));
        if (actionRows) SlotHeaders(new ScreenRect(inner.X, listTop - 30 * scale, inner.Width, 26 * scale), scale);
        for (var i = scroll; i < rows.Count && i < scroll + visible; i++)
        {
            var rect = new ScreenRect(inner.X, listTop + (i - scroll) * rowHeight, inner.Width, rowHeight - 6 * scale);
            DrawRow(i, rows[i], rect, scale, ref settings, map, family);
        }
        if (scroll > 0) More(new ScreenRect(inner.X, listTop - 28 * scale, inner.Width, 24 * scale), up: true, scale);
        if (scroll + visible < rows.Count) More(new ScreenRect(inner.X, listBottom - 6 * scale, inner.Width, 24 * scale), up: false, scale);

        var statusRect = new ScreenRect(inner.X, listBottom + 16 * scale, inner.Width, 30 * scale);
        // The prompt comes before a message, and a message before the standing hint.
        var line = IsCapturing ? CapturePrompt(rows) : status.Length > 0 ? status : Hint(rows);
        UiRenderer.DrawRounded(statusRect, 8 * scale, new Color(0, 0, 0, 120));
        text.Draw(line, statusRect, 20 * scale, TextAlign.Center, IsCapturing ? Accent : Label, false);

        var back = new ScreenRect(inner.X + inner.Width / 2 - 140 * scale, inner.Y + inner.Height - 56 * scale, 280 * scale, 52 * scale);
        var backFocused = row == rows.Count;
        // Navigate leaves a confirm on Back alone, so it is answered here.
        var confirm = backFocused && Confirmed(map);
        if (buttons.Draw(1000, back, "Back", scale, Grey, frame, backFocused, confirm)) IsOpen = false;
        if (frame.PointerMoved && back.Contains(frame.Pointer)) row = rows.Count;
        // Measured against the start of the frame, so keys and clicks in one frame are reported
        // together.
        return !settings.SameAs(before);
    }

    private void Navigate(ref DesktopSettings s, IReadOnlyList<SettingRow> rows, ActionMap map)
    {
        var down = map.Presses(InputAction.FocusDown, frame) - map.Presses(InputAction.FocusUp, frame);
        if (down != 0)
        {
            // Stops at both ends, the tabs at −1 and Back at the row count, instead of wrapping.
            row = Math.Clamp(row + down, -1, rows.Count);
            status = "";
        }
        var right = map.Presses(InputAction.FocusRight, frame) - map.Presses(InputAction.FocusLeft, frame);
        if (right != 0)
        {
            // Left and Right depend on the focus: the tabs wrap (left from 0 gives (0 − 1 + 4) % 4
            // = 3), slots stop at the ends, and values take one step a frame however many presses
            // came in.
            if (row < 0) Section = (Section + Math.Sign(right) + SettingsRows.Sections.Length) % SettingsRows.Sections.Length;
            else if (row < rows.Count && rows[row].Action is not null) slot = Math.Clamp(slot + Math.Sign(right), 0, ActionTable.Slots * 2 - 1);
            else if (row < rows.Count && rows[row].Change is { } change) s = change(s, Math.Sign(right));
        }
        // Clears the focused slot of an action row; on other rows the Delete key does nothing.
        if (row >= 0 && row < rows.Count && rows[row].Action is { } action && frame.WentDown(DeleteKey))
            s = BindingEdit.Clear(s, action, slot % ActionTable.Slots, pad: slot >= ActionTable.Slots);
        if (!Confirmed(map) || row < 0 || row >= rows.Count) return;
        Activate(ref s, rows[row]);
    }

    /// <summary>
    /// Shared by confirm and by a click on a reset row. An action row just starts the capture here;
    /// the binding itself is made in a later frame by Capture.
    /// </summary>
    private void Activate(ref DesktopSettings s, SettingRow r)
    {
        if (r.Action is not null)
        {
            IsCapturing = true;
            // The next frame arms the capture and the one after it is the first to take an input.
            captureArmed = false;
        }
        else if (r.Confirm is { } confirm)
        {
            s = confirm(s);
            status = "The controls are back to their defaults";
        }
        else if (r.Change is { } change) s = change(s, 1);
    }

    private bool Confirmed(ActionMap map)
    {
        // As with the replay list, a confirm while Alt is held is left alone.
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        return map.WentDown(InputAction.Confirm, frame) && !alt;
    }

    /// <summary>The first key (for a key slot) or pad input (for a pad slot) pressed goes into the slot; Esc cancels.</summary>
    private void Capture(ref DesktopSettings s, IReadOnlyList<SettingRow> rows)
    {
        // The confirm that chose the slot is not its new input.
        if (!captureArmed)
        {
            captureArmed = true;
            return;
        }
        // A tab clicked during the capture sets the row to −1; the capture then ends here without
        // a binding.
        if (row < 0 || row >= rows.Count || rows[row].Action is not { } action)
        {
            IsCapturing = false;
            return;
        }
        var wantsPad = slot >= ActionTable.Slots;
        for (var i = 0; i < frame.Edges.Count; i++)
        {
            var edge = frame.Edges[i];
            // Releases are passed over, and so is the mouse, which therefore cannot be bound from
            // this screen.
            if (!edge.Down || edge.Input.Source == InputSource.Mouse) continue;
            // Tested before the kind of input, so Esc also cancels while a pad button is awaited,
            // and it cannot be assigned here itself.
            if (edge.Input == EscapeKey)
            {
                IsCapturing = false;
                return;
            }
            // Passes over the wrong kind and keeps waiting: for a pad slot, a key gives false !=
            // true and is skipped, while a pad input gives true != true and is taken.
            if ((edge.Input.Source != InputSource.Key) != wantsPad) continue;
            var outcome = BindingEdit.Assign(s, action, slot % ActionTable.Slots, edge.Input);
            var name = InputNames.Of(edge.Input, PadFamily.Generic);
            // The refused case has to come first, because it names another action too and would
            // otherwise read as a move.
            status = outcome switch
            {
                { Refused: true, SwappedWith: { } other } => $"{name} is the only key of {ActionTable.Of(other).Label}: give it another first",
                { SwappedWith: { } other } => $"{name} moved here from {ActionTable.Of(other).Label}",
                _ => "",
            };
            s = outcome.Settings;
            IsCapturing = false;
            return;
        }
    }

    private void Tabs(ScreenRect strip, float scale, ref DesktopSettings s)
    {
        var count = SettingsRows.Sections.Length;
        var gap = 10 * scale;
        // The tabs share what the gaps leave: of 1016 units, three gaps take 30 and each of the
        // four tabs gets 246.5.
        var w = (strip.Width - gap * (count - 1)) / count;
        for (var i = 0; i < count; i++)
        {
            var tab = new ScreenRect(strip.X + i * (w + gap), strip.Y, w, strip.Height);
            var chosen = i == Section;
            UiRenderer.DrawRounded(tab, 10 * scale, chosen ? new Color(40, 110, 200, 255) : new Color(36, 44, 64, 255));
            text.Draw(SettingsRows.Sections[i], tab, 24 * scale, TextAlign.Center, chosen ? Color.White : Dim, chosen);
            if (chosen && row < 0) FocusRing.Draw(tab, scale);
            if (Clicked(100 + i, tab))
            {
                // Back to the tabs and the top of the list, since the row and scroll belonged to
                // the section before.
                Section = i;
                row = -1;
                scroll = 0;
                status = "";
            }
        }
    }

    private void SlotHeaders(ScreenRect line, float scale)
    {
        // Uses the same split and slot widths as the rows, so the names stand over their columns.
        // The four names count on two key and two pad slots.
        var (_, slots) = Split(line, scale);
        string[] names = ["Key", "Key", "Pad", "Pad"];
        for (var i = 0; i < names.Length; i++)
            text.Draw(names[i], SlotRect(slots, i, scale), 20 * scale, TextAlign.Center, Dim, false);
    }

    /// <summary>
    /// Draws one of three kinds of row, told apart by which part is set: an action with its slots,
    /// a row that just confirms, or a value between two arrows. Clicks are answered on the way, and
    /// the new value shows from the next frame.
    /// </summary>
    private void DrawRow(int index, SettingRow r, ScreenRect rect, float scale, ref DesktopSettings s, ActionMap map, PadFamily family)
    {
        var focused = index == row;
        // The pointer moves the focus when it moves itself, and not during a capture, which would
        // lose the row it is waiting for.
        if (frame.PointerMoved && rect.Contains(frame.Pointer) && !IsCapturing) row = index;
        if (focused) UiRenderer.DrawRounded(rect, 8 * scale, RowFocus);
        var (labelRect, valueRect) = Split(rect, scale);
        text.Draw(r.Label, labelRect with { X = labelRect.X + 12 * scale, Width = labelRect.Width - 12 * scale }, 24 * scale, TextAlign.Left, Label, false);
        if (r.Action is { } action)
        {
            for (var i = 0; i < ActionTable.Slots * 2; i++) Slot(index, i, action, SlotRect(valueRect, i, scale), scale, map, family, focused && slot == i);
            return;
        }
        if (r.Confirm is not null)
        {
            if (focused) FocusRing.Draw(rect, scale);
            if (Clicked(200 + index, rect))
            {
                row = index;
                Activate(ref s, r);
            }
            return;
        }
        if (focused) FocusRing.Draw(rect, scale);
        var arrow = rect.Height;
        var minus = valueRect with { Width = arrow };
        var plus = valueRect with { X = valueRect.X + valueRect.Width - arrow, Width = arrow };
        Arrow(minus, -1, scale);
        Arrow(plus, 1, scale);
        text.Draw(r.Value?.Invoke(s) ?? "", new ScreenRect(minus.X + arrow, rect.Y, plus.X - minus.X - arrow, rect.Height), 24 * scale, TextAlign.Center, Color.White, false);
        if (r.Change is not { } change) return;
        // Two ids a row, so that arrows do not share one: row 0 has 300 and 301, row 1 has 302 and
        // 303.
        if (Clicked(300 + index * 2, minus)) { row = index; s = change(s, -1); }
        if (Clicked(301 + index * 2, plus)) { row = index; s = change(s, 1); }
    }

    private void Arrow(ScreenRect box, int direction, float scale)
    {
        var hover = box.Contains(frame.Pointer);
        UiRenderer.DrawRounded(box, 8 * scale, hover ? new Color(70, 140, 230, 255) : UiRenderer.ToColor(Blue));
        Triangle(box.Center, new Vector2(direction, 0), 9 * scale, Color.White);
    }

    // "more" with an arrow, under the labels, where rows are scrolled out of sight.
    private void More(ScreenRect line, bool up, float scale)
    {
        Triangle(new Vector2(line.X + 20 * scale, line.Y + line.Height / 2), new Vector2(0, up ? -1 : 1), 7 * scale, Dim);
        text.Draw("more", line with { X = line.X + 34 * scale, Width = line.Width - 34 * scale }, 20 * scale, TextAlign.Left, Dim, false);
    }

    // Drawn, not a font glyph: the interface font may not have the arrows.
    private static void Triangle(Vector2 centre, Vector2 pointing, float size, Color color)
    {
        // A quarter turn of the direction gives the base. Pointing right at size 9, the tip is 9
        // to the right of the centre and the base corners are 7.2 to the left, 9 above and below.
        var side = new Vector2(-pointing.Y, pointing.X);
        var tip = centre + pointing * size;
        var a = centre - pointing * size * 0.8f + side * size;
        var b = centre - pointing * size * 0.8f - side * size;
        // Both windings: raylib draws only the one that faces it.
        Raylib.DrawTriangle(tip, a, b, color);
        Raylib.DrawTriangle(tip, b, a, color);
    }

    // One input of an action: its glyph, outlined in red when another action read at the same time has it too.
    private void Slot(int index, int which, InputAction action, ScreenRect box, float scale, ActionMap map, PadFamily family, bool focused)
    {
        var pad = which >= ActionTable.Slots;
        var inputs = pad ? map.PadOf(action) : map.KeysOf(action);
        // The place within its own kind; a place beyond the inputs the action has is drawn as a
        // dash.
        var n = which % ActionTable.Slots;
        var waiting = focused && IsCapturing;
        UiRenderer.DrawRounded(box, 8 * scale, waiting ? new Color(170, 120, 20, 255) : new Color(30, 38, 58, 255));
        if (waiting) text.Draw(pad ? "press a pad button" : "press a key", box, 20 * scale, TextAlign.Center, Color.White, false);
        else if (n < inputs.Count)
        {
            var input = inputs[n];
            var height = MathF.Min(box.Height - 6 * scale, text.Effective(20 * scale) / 0.58f);
            var w = glyphs.Width(input, family, height);
            glyphs.Draw(input, family, box.X + (box.Width - w) / 2, box.Y + box.Height / 2, height);
            if (BindingEdit.ClashOf(map, action, input) is not null)
                Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(box), 0.3f, 8, MathF.Max(2f, 3f * scale), Clash);
        }
        else text.Draw("—", box, 22 * scale, TextAlign.Center, Dim, false);
        if (focused) FocusRing.Draw(box, scale);
        if (Clicked(500 + index * 4 + which, box))
        {
            row = index;
            slot = which;
            IsCapturing = true;
            // Armed at once, unlike after a confirm: the click is a mouse input, which Capture
            // passes over, so the next frame can already take the new key. A click on another slot
            // during a capture moves the capture there.
            captureArmed = true;
        }
    }

    private static (ScreenRect Label, ScreenRect Value) Split(ScreenRect rect, float scale)
    {
        // The value side takes 58% up to 600 units: of a 1016 wide row it gets about 589, leaving
        // 427 for the label.
        var valueWidth = MathF.Min(rect.Width * 0.58f, 600 * scale);
        return (rect with { Width = rect.Width - valueWidth }, rect with { X = rect.X + rect.Width - valueWidth, Width = valueWidth });
    }

    private static ScreenRect SlotRect(ScreenRect value, int which, float scale)
    {
        var gap = 8 * scale;
        // Four slots and three gaps fill the value side: at 589 units each slot is about 141 wide.
        var w = (value.Width - gap * 3) / 4;
        return value with { X = value.X + which * (w + gap), Width = w };
    }

    private string CapturePrompt(IReadOnlyList<SettingRow> rows) =>
        row >= 0 && row < rows.Count
            ? $"Press the new {(slot >= ActionTable.Slots ? "pad button" : "key")} for \"{rows[row].Label}\"  ·  Esc cancels"
            : "";

    private string Hint(IReadOnlyList<SettingRow> rows)
    {
        if (row < 0) return hints.Tabs;
        if (row < rows.Count && rows[row].Action is not null) return hints.Binding;
        if (row < rows.Count && rows[row].Confirm is not null) return hints.Reset;
        // Reached by value rows and by Back, whose row number is one past the list; the bounds
        // checks above keep it from being looked up.
        return hints.Value;
    }

    // The help lines for the device and bindings they were made for.
    private SettingsHints hints = SettingsHints.For(ActionMap.From(DesktopSettings.Default), InputDevice.Keyboard, PadFamily.Generic);
    /// <summary>
    /// Null until the first Draw, so the lines made above from the default settings give way to
    /// ones for the real map.
    /// </summary>
    private ActionMap? hintsMap;
    private InputDevice hintsDevice;
    private PadFamily hintsFamily;

    /// <summary>
    /// One MouseClick serves the whole screen and tells its pieces apart by id, so the ranges must
    /// not meet: tabs from 100, confirm rows from 200, arrows from 300, slots from 500. With one id
    /// per confirm row and two per value row, that holds below 100 rows a section.
    /// </summary>
    private bool Clicked(int id, ScreenRect rect) => click.Released(id, rect, frame);
}
