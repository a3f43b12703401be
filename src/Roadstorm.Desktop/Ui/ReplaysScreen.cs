/*
 * Draws the replay list and takes its input in one pass per frame. Open supplies the catalog and
 * the verification and calls Refresh, which lists the folder, puts in the entries already read and
 * starts a background task for the rest. That task hands its results over through a concurrent
 * queue and touches none of the screen's other state; TakeRead empties the queue at the start of a
 * Draw or Refresh. Draw then moves the cursor and the button focus, paints the rows and shows
 * either the four buttons or the delete question. Its return value tells the caller to watch or
 * race the replay that Selected names; deleting is done here.
 */
using System.Collections.Concurrent;
using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// What one Draw asks of its caller. Watch and Race leave the screen open; Close comes from the
/// Back button, after the screen has closed itself, so leaving by Back() reports nothing here.
/// </summary>
public enum ReplaysChoice { None, Watch, Race, Close }

/// <summary>
/// The REPLAYS screen over the main menu: the replays of the data folder, newest first, with when
/// they were saved, level, kind, result, length and whether their claims were verified; watch one,
/// race it, or delete it (after a confirm). Up and down choose the row, left and right the button,
/// confirm presses it; the mouse picks rows and buttons; the pad works it as the arrows do.
/// </summary>
public sealed class ReplaysScreen
{
    /// <summary>
    /// Eleven rows of 38 units take 418, and they start 112 below the panel's top, so they end at
    /// 530, just where the status line begins. Another row would run into it.
    /// </summary>
    private const int VisibleRows = 11;
    private static readonly Rgba Blue = new(40, 110, 200, 240);
    private static readonly Rgba Green = new(46, 160, 80, 240);
    private static readonly Rgba Red = new(200, 60, 50, 240);
    private static readonly Rgba Grey = new(90, 96, 110, 240);
    private static readonly Color Gold = new(255, 196, 0, 255);
    private static readonly Color Pale = new(220, 226, 236, 255);
    /// <summary>
    /// The order carries meaning: DrawButtons picks colour and action by index, and the delete
    /// question puts the focus back on index 2.
    /// </summary>
    private static readonly string[] Buttons = ["Watch", "Race this", "Delete", "Back"];

    private readonly TextPainter text;
    private readonly HostButton buttons;
    private readonly ReplayListCursor cursor = new(VisibleRows);
    private ActionMap map;
    private ReplayCatalog? catalog;
    private CatalogVerification? verification;
    /// <summary>
    /// Replaced as a whole rather than edited in place. The cursor's row numbers are indexes into
    /// it, so a new list of another length needs cursor.Resize.
    /// </summary>
    private IReadOnlyList<ReplayEntry> entries = [];
    /// <summary>
    /// The focused button's index, in the four buttons or in the question's two, whichever is
    /// shown.
    /// </summary>
    private int focus;
    private bool confirmingDelete;
    /// <summary>
    /// A message that takes the place of the chosen row's details; when empty, StatusText describes
    /// the row.
    /// </summary>
    private string status = "";
    private FrameInput frame = new();

    // The files are read off the window's thread, newest first; rows fill in as they are read, and a
    // file read once is not read again while it stays the same.
    private readonly ConcurrentQueue<ReplayEntry> readIn = new();
    /// <summary>
    /// Entries already read, by path, save time and size: a file that changes in either of the last
    /// two gets a new key and so is read again.
    /// </summary>
    private readonly Dictionary<(string, DateTime, long), ReplayEntry> known = new();
    private CancellationTokenSource? reading;

    public ReplaysScreen(TextPainter text, ActionMap map)
    {
        this.text = text;
        this.map = map;
        buttons = new HostButton(text);
    }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Null on an empty list, where the cursor stands at −1. The entry object changes once its file
    /// has been read, so compare by Path rather than by reference.
    /// </summary>
    public ReplayEntry? Selected => cursor.Selected >= 0 && cursor.Selected < entries.Count ? entries[cursor.Selected] : null;

    public IReadOnlyList<ReplayEntry> Entries => entries;

    /// <summary>
    /// Takes effect from the next Draw, for the input and for the key names in the hint line.
    /// </summary>
    public void Bind(ActionMap actions) => map = actions;

    public void Open(ReplayCatalog replays, CatalogVerification checks)
    {
        catalog = replays;
        verification = checks;
        IsOpen = true;
        opening = true;
        confirmingDelete = false;
        focus = 0;
        Refresh();
        // Set after Refresh, because it depends on the new count.
        status = entries.Count == 0 ? $"No replays yet: save one from the pause menu, or copy a replay file into {replays.Folder}" : "";
    }

    public void Close()
    {
        IsOpen = false;
        // The task looks at this between files: one being read is still finished and queued, and
        // the next TakeRead takes it. Rows left unread are picked up by the Refresh of the next
        // Open.
        reading?.Cancel();
    }

    // Keys by the names the rest of the interface gives them.
    private string KeyNames(InputAction action) => InputNames.ForAction(map, action, InputDevice.Keyboard, PadFamily.Generic);

    // The press that opened the list (Enter on REPLAYS) is not also a press of its first row's Watch.
    private bool opening;
    private static readonly FrameInput none = new();

    /// <summary>Reads the folder again (a file copied in shows up), keeping the choice where it was.</summary>
    public void Refresh()
    {
        if (catalog is null) return;
        // Remembered by path, since row numbers shift: with row 2 chosen and one newer file copied
        // in, the same replay is found again at row 3. If its file is gone, the row number that
        // Resize held to the list stands.
        var chosen = Selected?.Path;
        // Must come before the lookup below, or files read since the last frame would still count
        // as unread and be read twice.
        TakeRead();
        entries = catalog.Files().Select(f => known.GetValueOrDefault(Key(f)) ?? f).ToList();
        cursor.Resize(entries.Count);
        if (chosen is not null)
            for (var i = 0; i < entries.Count; i++)
                if (entries[i].Path == chosen) cursor.Select(i);
        // Unread entries are held back here; TakeRead passes them on as they come in.
        verification?.Watch(entries.Where(e => !e.Unread));
        // The old task stops before the new one starts. What it has already queued stays useful,
        // and a file read by both just overwrites its own key.
        reading?.Cancel();
        reading = null;
        var unread = entries.Where(e => e.Unread).ToList();
        if (unread.Count == 0) return;
        // The task keeps its own source in a local: the field is replaced by the next Refresh, and
        // the old task would otherwise watch the new one's token and read on.
        var stop = reading = new CancellationTokenSource();
        var queue = readIn;
        Task.Run(() =>
        {
            foreach (var e in unread)
            {
                if (stop.IsCancellationRequested) return;
                queue.Enqueue(ReplayCatalog.Read(e));
            }
        });
    }

    /// <summary>
    /// Matches a read entry to its waiting row, so what ReplayCatalog.Read returns has to carry the
    /// same three values as the entry it was given.
    /// </summary>
    private static (string, DateTime, long) Key(ReplayEntry e) => (e.Path, e.Saved, e.Bytes);

    // The files read since the last frame take their rows, and their claims go to be checked.
    private void TakeRead()
    {
        var any = false;
        while (readIn.TryDequeue(out var e))
        {
            known[Key(e)] = e;
            any = true;
        }
        // With nothing new the list is left as it is, so it is not rebuilt each frame.
        if (!any) return;
        // Order and count stay the same, so the cursor needs no Resize. A result whose file has
        // since left the list, or changed, matches no row and just stays in known.
        entries = entries.Select(e => e.Unread && known.TryGetValue(Key(e), out var r) ? r : e).ToList();
        verification?.Watch(entries.Where(e => !e.Unread));
    }

    /// <summary>Esc: cancels the delete question, else closes the screen.</summary>
    public void Back()
    {
        if (confirmingDelete) confirmingDelete = false;
        else Close();
    }

    /// <summary>
    /// The line stays until another row is chosen, the delete question opens or another message
    /// replaces it.
    /// </summary>
    public void Say(string line) => status = line;

    /// <summary>
    /// 1180 by 680 units, centred: at scale 1 in a 1280 by 720 window it starts at (50, 20).
    /// </summary>
    public ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        return new ScreenRect((width - 1180 * scale) / 2, (height - 680 * scale) / 2, 1180 * scale, 680 * scale);
    }

    public ReplaysChoice Draw(int width, int height, FrameInput input)
    {
        if (!IsOpen) return ReplaysChoice.None;
        frame = opening ? none : input;
        opening = false;
        TakeRead();
        var scale = UiLayout.Scale(width, height);
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        // Confirm does not count while Alt is held, so Alt+Enter presses no button.
        var confirmed = map.WentDown(InputAction.Confirm, frame) && !alt;
        var count = confirmingDelete ? 2 : Buttons.Length;
        var sideways = map.Presses(InputAction.FocusRight, frame) - map.Presses(InputAction.FocusLeft, frame);
        // Wraps both ways. C#'s remainder keeps the sign, hence the second one: left from 0 with
        // four buttons gives −1, then 3, the Back button.
        focus = ((focus + sideways) % count + count) % count;
        var rows = map.Presses(InputAction.FocusDown, frame) - map.Presses(InputAction.FocusUp, frame);
        // The row is locked while the question is open, so it keeps asking about the same replay.
        if (!confirmingDelete && rows != 0)
        {
            cursor.Move(rows);
            status = "";
        }
        if (!confirmingDelete && frame.WentDown(InputBinding.Key(KeyboardKey.Delete)) && Selected is not null) AskDelete();

        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 170));
        var panel = PanelRect(width, height);
        UiRenderer.DrawRounded(panel, 16 * scale, new Color(16, 22, 38, 250));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(panel), 0.03f, 8, 2 * scale, new Color(255, 255, 255, 50));
        text.Draw("Replays", new ScreenRect(panel.X, panel.Y + 14 * scale, panel.Width, 52 * scale), 44 * scale, TextAlign.Center, Gold, true);
        var table = new ScreenRect(panel.X + 30 * scale, panel.Y + 78 * scale, panel.Width - 60 * scale, 0);
        DrawHeader(table, scale);
        DrawRows(table with { Y = table.Y + 34 * scale }, scale);
        var statusLine = new ScreenRect(panel.X + 30 * scale, panel.Y + 530 * scale, panel.Width - 60 * scale, 30 * scale);
        // Drawn after the rows, so a row clicked this frame is described at once; a message set by
        // a button below shows from the next frame.
        text.Draw(StatusText(), statusLine, 20 * scale, TextAlign.Center, Pale, false);
        var choice = confirmingDelete ? DrawDeleteQuestion(panel, scale, confirmed) : DrawButtons(panel, scale, confirmed);
        var hint = new ScreenRect(panel.X, panel.Y + panel.Height - 40 * scale, panel.Width, 28 * scale);
        text.Draw($"{KeyNames(InputAction.FocusUp)} / {KeyNames(InputAction.FocusDown)} choose   ·   {KeyNames(InputAction.Confirm)} press   ·   {InputNames.Key(KeyboardKey.Delete)} deletes   ·   {KeyNames(InputAction.Back)} back",
            hint, 18 * scale, TextAlign.Center, new Color(160, 170, 186, 255), false);
        return choice;
    }

    /// <summary>
    /// The order of the tests matters: the last line reads Replay without a check, which rests on
    /// an entry that is neither unread nor a problem having one.
    /// </summary>
    private string StatusText()
    {
        if (status.Length > 0) return status;
        if (Selected is not { } e) return "";
        if (e.Unread) return $"{e.Name}  ·  reading…";
        if (e.Problem is not null) return e.Problem.Replace(e.Path, e.Name, StringComparison.Ordinal);
        var mark = verification?.MarkOf(e) ?? ClaimMark.Unchecked;
        // Without a verification the mark would be Unchecked, so it cannot be null in here.
        if (mark == ClaimMark.NotVerified || mark == ClaimMark.DoesNotPlay)
            return (verification!.WhyNot(e) ?? "its claims do not hold").Replace(e.Path, e.Name, StringComparison.Ordinal);
        var runs = e.Replay!.Claims.Count == 1 ? "1 run" : $"{e.Replay.Claims.Count} runs";
        return $"{e.Name}  ·  {runs} claimed  ·  seed {e.Replay.Header.Seed}  ·  {e.Bytes} bytes";
    }

    /// <summary>
    /// The shares add up to 1. The order must match the cells in DrawRows, which also picks out
    /// Claims and File by their indexes, 5 and 6.
    /// </summary>
    private static readonly (string Title, float Share)[] Columns =
    [
        ("Saved", 0.16f), ("Level", 0.07f), ("Kind", 0.11f), ("Result", 0.25f), ("Length", 0.08f), ("Claims", 0.14f), ("File", 0.19f),
    ];

    private void DrawHeader(ScreenRect table, float scale)
    {
        var x = table.X + 12 * scale;
        foreach (var (title, share) in Columns)
        {
            text.Draw(title, new ScreenRect(x, table.Y, table.Width * share, 28 * scale), 20 * scale, TextAlign.Left, new Color(160, 170, 186, 255), false);
            x += table.Width * share;
        }
    }

    private void DrawRows(ScreenRect table, float scale)
    {
        var rowHeight = 38 * scale;
        for (var i = 0; i < VisibleRows; i++)
        {
            var index = cursor.Top + i;
            if (index >= entries.Count) break;
            var e = entries[index];
            // Rows stand 38 units apart but are 34 high, so a click in the gap chooses none.
            var row = new ScreenRect(table.X, table.Y + i * rowHeight, table.Width, rowHeight - 4 * scale);
            if (!confirmingDelete && ClickedOn(row))
            {
                // The row is in view already, so the cursor does not scroll and the rest of the
                // loop keeps its indexes.
                cursor.Select(index);
                status = "";
            }
            var chosen = index == cursor.Selected;
            UiRenderer.DrawRounded(row, 8 * scale, chosen ? new Color(40, 110, 200, 200) : row.Contains(frame.Pointer) ? new Color(255, 255, 255, 28) : new Color(255, 255, 255, 10));
            var color = e.Problem is null ? Color.White : new Color(240, 150, 140, 255);
            var cells = new[] { e.SavedText, e.Level?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-", e.Problem is null && !e.Unread ? e.Kind : "-", e.Result, e.Length, MarkText(e), e.Name };
            var x = table.X + 12 * scale;
            for (var c = 0; c < Columns.Length; c++)
            {
                var cell = new ScreenRect(x, row.Y, table.Width * Columns[c].Share - 10 * scale, row.Height);
                var cellColor = c == 5 ? MarkColor(e) : c == 6 ? new Color(160, 170, 186, 255) : color;
                text.Draw(cells[c], cell, (c == 6 ? 16 : 21) * scale, TextAlign.Left, cellColor, false);
                x += table.Width * Columns[c].Share;
            }
        }
        if (entries.Count > VisibleRows)
        {
            // Counted from one for the reader: with Top at 3 and 20 replays it reads "4-14 of 20".
            var shown = $"{cursor.Top + 1}-{Math.Min(entries.Count, cursor.Top + VisibleRows)} of {entries.Count}";
            text.Draw(shown, new ScreenRect(table.X, table.Y + VisibleRows * rowHeight, table.Width, 24 * scale), 17 * scale, TextAlign.Right, new Color(160, 170, 186, 255), false);
        }
    }

    /// <summary>
    /// The Unread case is reached when none of the four settled marks fits, and tells a file still
    /// to be read ("-") from one read and waiting for its check.
    /// </summary>
    private string MarkText(ReplayEntry e) => (verification?.MarkOf(e) ?? ClaimMark.Unchecked) switch
    {
        ClaimMark.Verified => "verified",
        ClaimMark.NotVerified => "NOT verified",
        ClaimMark.NoClaims => "none",
        ClaimMark.DoesNotPlay => "does not play",
        _ when e.Unread => "-",
        _ => "checking…",
    };

    private Color MarkColor(ReplayEntry e) => (verification?.MarkOf(e) ?? ClaimMark.Unchecked) switch
    {
        ClaimMark.Verified => new Color(110, 220, 130, 255),
        ClaimMark.NotVerified or ClaimMark.DoesNotPlay => new Color(240, 110, 100, 255),
        _ => new Color(160, 170, 186, 255),
    };

    /// <summary>
    /// Goes by the press, at the place where it happened, so a pointer that has moved on within the
    /// frame still hits what was clicked.
    /// </summary>
    private bool ClickedOn(ScreenRect rect)
    {
        for (var i = 0; i < frame.Edges.Count; i++)
        {
            var edge = frame.Edges[i];
            if (edge.Input.Source == InputSource.Mouse && edge.Down && rect.Contains(edge.Position)) return true;
        }
        return false;
    }

    private bool Button(int index, ScreenRect rect, string label, float scale, Rgba color, bool confirmed)
    {
        // The focus follows a pointer that moves; one lying still over a button does not take the
        // focus back from the arrows.
        if (frame.PointerMoved && rect.Contains(frame.Pointer)) focus = index;
        return buttons.Draw(index, rect, label, scale, color, frame, focused: index == focus, confirmed);
    }

    private ReplaysChoice DrawButtons(ScreenRect panel, float scale, bool confirmed)
    {
        var width = 230 * scale;
        var gap = 24 * scale;
        // Centres the group: four buttons of 230 and three gaps of 24 make 992 units, leaving 94
        // on either side of the 1180.
        var x = panel.X + (panel.Width - (width * Buttons.Length + gap * (Buttons.Length - 1))) / 2;
        var y = panel.Y + 572 * scale;
        var choice = ReplaysChoice.None;
        for (var i = 0; i < Buttons.Length; i++)
        {
            var color = i switch { 0 => Green, 1 => Blue, 2 => Red, _ => Grey };
            if (!Button(i, new ScreenRect(x + i * (width + gap), y, width, 56 * scale), Buttons[i], scale, color, confirmed)) continue;
            switch (i)
            {
                // When Playable refuses, it has already put the reason in the status line, and the
                // choice stays None.
                case 0 when Playable(): choice = ReplaysChoice.Watch; break;
                case 1 when Playable(): choice = ReplaysChoice.Race; break;
                case 2 when Selected is not null: AskDelete(); break;
                case 3: Close(); choice = ReplaysChoice.Close; break;
            }
        }
        return choice;
    }

    private bool Playable()
    {
        if (Selected is { Replay: not null }) return true;
        status = Selected is null ? "No replay chosen"
            : Selected.Unread ? $"{Selected.Name} is still being read"
            : $"{Selected.Name} does not read: it cannot be played";
        return false;
    }

    private void AskDelete()
    {
        confirmingDelete = true;
        // Starts on Keep, so a second confirm pressed out of habit deletes nothing.
        focus = 1;
        status = "";
    }

    private ReplaysChoice DrawDeleteQuestion(ScreenRect panel, float scale, bool confirmed)
    {
        var box = new ScreenRect(panel.X + 250 * scale, panel.Y + 200 * scale, panel.Width - 500 * scale, 240 * scale);
        UiRenderer.DrawRounded(box, 14 * scale, new Color(30, 36, 56, 255));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(box), 0.06f, 8, 2 * scale, new Color(240, 110, 100, 200));
        text.Draw($"Delete {Selected?.Name}?", new ScreenRect(box.X + 20 * scale, box.Y + 24 * scale, box.Width - 40 * scale, 44 * scale), 30 * scale, TextAlign.Center, Color.White, true);
        text.Draw("The file goes for good.", new ScreenRect(box.X, box.Y + 74 * scale, box.Width, 30 * scale), 21 * scale, TextAlign.Center, Pale, false);
        var width = 200 * scale;
        var y = box.Y + 140 * scale;
        if (Button(0, new ScreenRect(box.X + box.Width / 2 - width - 16 * scale, y, width, 56 * scale), "Delete", scale, Red, confirmed) && Selected is { } doomed)
        {
            confirmingDelete = false;
            // Back on the Delete button of the four, where the question came from.
            focus = 2;
            // Refresh leaves the status alone, so the outcome of the delete stays readable. The
            // row below then moves up into the chosen place.
            status = catalog!.Delete(doomed);
            Refresh();
        }
        else if (Button(1, new ScreenRect(box.X + box.Width / 2 + 16 * scale, y, width, 56 * scale), "Keep", scale, Grey, confirmed))
        {
            confirmingDelete = false;
            focus = 2;
        }
        return ReplaysChoice.None;
    }
}
