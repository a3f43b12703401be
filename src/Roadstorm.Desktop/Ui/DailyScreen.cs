/*
 * Shows one day's challenge as a modal panel and reports which button ended it. Open must come
 * first: it takes the bindings and copies out what the panel shows, then Draw runs once a frame,
 * reading input, painting and returning the player's choice in the same call. Focus is kept
 * between frames and shared by keys and mouse. Either button closes the screen before its choice
 * is returned, so the caller hears of it once; starting the run is left to the caller.
 */
using System.Globalization;
using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// None is the answer of each frame in which no button was pressed, and of a closed screen.
/// </summary>
public enum DailyChoice { None, Play, Close }

/// <summary>
/// The DAILY screen over the main menu: today's challenge (the same mission and seed for every
/// player today), today's attempts and best, and the bests of the last days; PLAY starts an
/// attempt. Left and right, or the mouse, choose the button; confirm presses it.
/// </summary>
public sealed class DailyScreen
{
    private static readonly Rgba Green = new(46, 160, 80, 240);
    private static readonly Rgba Grey = new(90, 96, 110, 240);
    private static readonly Color Gold = new(255, 196, 0, 255);
    private static readonly Color Pale = new(220, 226, 236, 255);
    private static readonly Color Dim = new(160, 170, 186, 255);

    private readonly TextPainter text;
    private readonly HostButton buttons;
    private ActionMap map;
    /// <summary>
    /// 0 is Play and 1 is Back, matching the numbers given to the buttons in Draw.
    /// </summary>
    private int focus;
    private DailyChallenge? challenge;
    private IReadOnlyList<DailyAttempt> today = [];
    private IReadOnlyList<DailyAttempt> recent = [];

    public DailyScreen(TextPainter text, ActionMap map)
    {
        this.text = text;
        this.map = map;
        buttons = new HostButton(text);
    }

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Close leaves this set, so the caller can still read the challenge after Draw has returned
    /// Play.
    /// </summary>
    public DailyChallenge? Challenge => challenge;

    public void Open(DailyChallenge day, DailyRecords records, ActionMap actions)
    {
        map = actions;
        challenge = day;
        // The records are asked here and not in Draw, so a new day or changed records need another
        // Open.
        today = records.Attempts(day.Date);
        recent = records.RecentBests(day.Date);
        focus = 0;
        IsOpen = true;
        opening = true;
    }

    // The press that opened the screen (Enter on DAILY) is not also a press of its Play.
    private bool opening;
    /// <summary>
    /// A frame with no input, put in place of the real one for the first Draw after Open.
    /// </summary>
    private static readonly FrameInput none = new();

    public void Close() => IsOpen = false;

    public ScreenRect PanelRect(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        return new ScreenRect((width - 860 * scale) / 2, (height - 620 * scale) / 2, 860 * scale, 620 * scale);
    }

    public DailyChoice Draw(int width, int height, FrameInput frame)
    {
        if (!IsOpen || challenge is null) return DailyChoice.None;
        // This must come before anything reads the frame, or the opening press would reach the
        // buttons. It lasts one Draw.
        if (opening) frame = none;
        opening = false;
        var scale = UiLayout.Scale(width, height);
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        // A confirm pressed while either Alt is held does not count.
        var confirmed = map.WentDown(InputAction.Confirm, frame) && !alt;
        var moves = map.Presses(InputAction.FocusRight, frame) + map.Presses(InputAction.FocusDown, frame)
            - map.Presses(InputAction.FocusLeft, frame) - map.Presses(InputAction.FocusUp, frame);
        // The second remainder keeps focus at 0 or 1 for negative sums: from Play, one press left
        // gives -1, then -1 + 2 = 1, which is Back.
        focus = ((focus + moves) % 2 + 2) % 2;

        Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, 170));
        var panel = PanelRect(width, height);
        UiRenderer.DrawRounded(panel, 16 * scale, new Color(16, 22, 38, 250));
        Raylib.DrawRectangleRoundedLinesEx(UiRenderer.Rect(panel), 0.04f, 8, 2 * scale, new Color(255, 255, 255, 50));
        var line = new ScreenRect(panel.X + 40 * scale, panel.Y + 18 * scale, panel.Width - 80 * scale, 52 * scale);
        text.Draw("Daily challenge", line, 44 * scale, TextAlign.Center, Gold, true);
        // Each row is placed from the one before, so changing a step moves everything below it
        // except the buttons, which hang from the panel's bottom edge.
        line = line with { Y = line.Y + 62 * scale, Height = 36 * scale };
        text.Draw($"{challenge.DateText} (UTC): level {NumberText.Of(challenge.ShownLevel)}, {challenge.Kind}", line, 28 * scale, TextAlign.Center, Color.White, true);
        line = line with { Y = line.Y + 38 * scale, Height = 28 * scale };
        text.Draw("The same run for every player today, on its own records, never the ladder's.", line, 20 * scale, TextAlign.Center, Dim, false);

        line = line with { Y = line.Y + 50 * scale, Height = 32 * scale };
        var best = DailyRecords.BestOf(today);
        text.Draw(today.Count == 0 ? "No attempt yet today" : $"Today: {Plural(today.Count, "attempt", "attempts")}", line, 24 * scale, TextAlign.Left, Color.White, false);
        line = line with { Y = line.Y + 34 * scale };
        // A dash stands both for no best attempt and for a best without a claim.
        text.Draw(best?.Claim is { } claim ? $"Best today: attempt {NumberText.Of(best.Number)}, {DailyRun.Describe(claim)}" : "Best today: -", line, 24 * scale, TextAlign.Left, Gold, false);

        line = line with { Y = line.Y + 50 * scale, Height = 28 * scale };
        text.Draw("The last days' bests", line, 21 * scale, TextAlign.Left, Pale, false);
        line = line with { Y = line.Y + 30 * scale, Height = 26 * scale };
        if (recent.Count == 0) text.Draw("none yet", line, 19 * scale, TextAlign.Left, Dim, false);
        // Rows start 282 units down the panel and take 26 each, while the buttons start at 528, so
        // nine rows fit above them.
        foreach (var a in recent.Take(DailyRecords.RecentDays))
        {
            var day = a.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            text.Draw($"{day}   {(a.Claim is { } c ? DailyRun.Describe(c) : "-")}", line, 19 * scale, TextAlign.Left, Pale, false);
            line = line with { Y = line.Y + 26 * scale };
        }

        var size = new Vector2(240 * scale, 58 * scale);
        var y = panel.Y + panel.Height - 92 * scale;
        var play = new ScreenRect(panel.X + panel.Width / 2 - size.X - 20 * scale, y, size.X, size.Y);
        var back = new ScreenRect(panel.X + panel.Width / 2 + 20 * scale, y, size.X, size.Y);
        // Only a moving pointer takes the focus, so a mouse resting on a button does not undo the
        // keys' choice.
        if (frame.PointerMoved && play.Contains(frame.Pointer)) focus = 0;
        if (frame.PointerMoved && back.Contains(frame.Pointer)) focus = 1;
        if (buttons.Draw(0, play, "Play", scale, Green, frame, focus == 0, confirmed))
        {
            Close();
            return DailyChoice.Play;
        }
        if (buttons.Draw(1, back, "Back", scale, Grey, frame, focus == 1, confirmed))
        {
            Close();
            return DailyChoice.Close;
        }
        return DailyChoice.None;
    }

    private static string Plural(int n, string one, string many) => $"{NumberText.Of(n)} {(n == 1 ? one : many)}";
}
