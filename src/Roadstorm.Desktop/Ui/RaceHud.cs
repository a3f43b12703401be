using Raylib_cs;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Race;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The race's own display: the place, a bar to the finish with a mark for each car, an arrow at the
/// edge of the screen for a rival out of view, and the place in big letters as the race ends.
/// </summary>
public sealed class RaceHud
{
    public const float BannerSeconds = 2.5f;

    private static readonly Color Panel = new(12, 18, 34, 215);
    private static readonly Color Accent = new(255, 196, 0, 255);
    private static readonly Color PlayerMark = new(255, 214, 40, 255);
    private const int MaxMarks = MarkLabelLayout.MaxLabels;

    // The run's health bar, shown for a moment after a hit: centred under the top row, 380 wide.
    private const float HealthBarHalfWidth = 190f;
    private const float ArrowLabelHalfWidth = 90f;

    // Made once, so the arrows allocate nothing per frame.
    private static readonly (string Ahead, string Behind)[] Labels =
        Enumerable.Range(0, 10).Select(n => ($"RIVAL {n} AHEAD", $"RIVAL {n} BEHIND")).ToArray();

    private readonly RaceFinish finish = new();
    private long now;
    private long bannerFrame = -1;

    public RaceStandings Standings => finish.Standings;

    /// <summary>The banner of the race that just ended ("1ST!", "2ND"), or null.</summary>
    public string? Banner { get; private set; }

    public void AfterStep(GameSession session)
    {
        now = session.Frame;
        finish.Observe(session.Runtime);
        if (finish.JustEnded is { } ended)
        {
            bannerFrame = -1;
            Banner = BannerOf(ended);
        }
        if (Banner is not null && bannerFrame < 0) bannerFrame = now;
        if (!Standings.IsRace && session.Runtime.Scenes.ActiveSceneIndex != GameScenes.Run) ClearBanner();
    }

    private void ClearBanner()
    {
        Banner = null;
        bannerFrame = -1;
    }

    /// <summary>
    /// A won race is "1ST!"; a lost one shows the place the player finished in, without the cheer; a
    /// wreck shows nothing, its own effects say enough.
    /// </summary>
    public static string? BannerOf(RaceResult result) => result.Ending switch
    {
        RunEnding.Won => "1ST!",
        RunEnding.Failed => PlaceText(result.Place),
        _ => null,
    };

    /// <summary>"1ST", "2ND", "3RD", "4TH"...</summary>
    public static string PlaceText(int place) => place switch
    {
        1 => "1ST",
        2 => "2ND",
        3 => "3RD",
        _ => NumberText.Of(place) + "TH",
    };

    public void Draw(TextPainter text, in ViewCamera view, int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        if (Banner is not null && bannerFrame >= 0) DrawBanner(text, width, scale, (now - bannerFrame) / 60f);
        if (!Standings.IsRace || !RunState.IsLive || !RunState.DisplayShown) return;
        DrawPlace(text, width, scale);
        DrawProgress(text, width, scale);
        DrawOffscreenArrows(text, view, true, width, height, scale);
        DrawOffscreenArrows(text, view, false, width, height, scale);
    }

    private void DrawPlace(TextPainter text, int width, float scale)
    {
        var box = new ScreenRect(width / 2f - 90 * scale, 18 * scale, 180 * scale, 70 * scale);
        UiRenderer.DrawRounded(box, 12 * scale, Panel);
        text.Draw("POSITION", new ScreenRect(box.X, box.Y + 4 * scale, box.Width, 18 * scale), 15 * scale, TextAlign.Center, Accent, false);
        var color = Standings.Place == 1 ? Accent : Color.White;
        text.Draw(PlaceText(Standings.Place), new ScreenRect(box.X, box.Y + 22 * scale, box.Width, 46 * scale), 42 * scale, TextAlign.Center, color, true);
    }

    private void DrawProgress(TextPainter text, int width, float scale)
    {
        var bar = new ScreenRect(width / 2f - 250 * scale, 96 * scale, 500 * scale, 12 * scale);
        UiRenderer.DrawRounded(new ScreenRect(bar.X - 6 * scale, bar.Y - 6 * scale, bar.Width + 12 * scale, bar.Height + 12 * scale), 9 * scale, Panel);
        UiRenderer.DrawRounded(bar, 6 * scale, new Color(70, 78, 96, 255));
        var done = Standings.Progress(Standings.PlayerZ);
        UiRenderer.DrawRounded(new ScreenRect(bar.X, bar.Y, bar.Width * done, bar.Height), 6 * scale, new Color(255, 196, 0, 160));
        DrawChequer(new ScreenRect(bar.X + bar.Width - 4 * scale, bar.Y - 5 * scale, 14 * scale, bar.Height + 10 * scale), 3);
        // Rivals first, the player last, so the player's mark is drawn on top.
        var count = Math.Min(Standings.Rivals.Count, MaxMarks - 1) + 1;
        Span<float> marks = stackalloc float[count];
        Span<float> widths = stackalloc float[count];
        Span<float> left = stackalloc float[count];
        var size = 13 * scale;
        for (var i = 0; i < count; i++)
        {
            var you = i == count - 1;
            marks[i] = bar.X + bar.Width * (you ? done : Standings.Progress(Standings.Rivals[i].Position.Z));
            widths[i] = text.Measure(MarkLabel(you ? 0 : Standings.Rivals[i].Number), size).X + 4 * scale;
        }
        MarkLabelLayout.Place(marks, widths, 3 * scale, bar.X - 6 * scale, bar.X + bar.Width + 6 * scale, left);
        for (var i = 0; i < count; i++)
        {
            var you = i == count - 1;
            var labelRect = new ScreenRect(left[i], bar.Y + bar.Height / 2 + 13 * scale, widths[i], 16 * scale);
            Marker(text, bar, marks[i], labelRect, you ? PlayerMark : RivalMark(Standings.Rivals[i].Number), you ? 0 : Standings.Rivals[i].Number, scale);
        }
    }

    // A rival's marks wear its paint, so two rivals on the bar or at the edges tell apart at a glance.
    private static Color RivalMark(int roofNumber) => UiRenderer.ToColor(WorldModels.RivalPaint(roofNumber));

    private static string MarkLabel(int number) => number == 0 ? "YOU" : NumberText.Of(number);

    private static void Marker(TextPainter text, ScreenRect bar, float x, ScreenRect labelRect, Color color, int number, float scale)
    {
        var y = bar.Y + bar.Height / 2;
        var r = (number == 0 ? 11f : 9f) * scale;
        Raylib.DrawCircleV(new Vector2(x, y), r + 2 * scale, new Color(0, 0, 0, 200));
        Raylib.DrawCircleV(new Vector2(x, y), r, color);
        text.Draw(MarkLabel(number), labelRect, 13 * scale, TextAlign.Center, color, true);
    }

    private static void DrawChequer(ScreenRect rect, int columns)
    {
        var cell = rect.Width / columns;
        var rows = Math.Max(1, (int)MathF.Round(rect.Height / cell));
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < columns; col++)
                Raylib.DrawRectangleRec(new Rectangle(rect.X + col * cell, rect.Y + row * rect.Height / rows, cell, rect.Height / rows),
                    (row + col) % 2 == 0 ? Color.White : Color.Black);
    }

    /// <summary>Rivals behind the camera or too far ahead to see get an arrow at the bottom or top edge.</summary>
    private void DrawOffscreenArrows(TextPainter text, in ViewCamera view, bool ahead, int width, int height, float scale)
    {
        var count = Math.Min(Standings.Rivals.Count, MaxMarks);
        Span<int> rivals = stackalloc int[count];
        Span<float> projected = stackalloc float[count];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var rival = Standings.Rivals[i];
            var inFront = ScreenProjection.Project(view, rival.Position, width, height, out var at);
            var visible = inFront && at.X >= 0 && at.X <= width && at.Y >= 0 && at.Y <= height && Vector3.Distance(rival.Position, view.Position) < 900f;
            if (visible || rival.Ahead != ahead) continue;
            rivals[n] = i;
            projected[n++] = at.X;
        }
        if (n == 0) return;
        Span<float> placed = stackalloc float[n];
        SpreadArrows(projected[..n], ahead, width, scale, placed);
        for (var k = 0; k < n; k++)
        {
            var (a, b, c, labelRect) = ArrowPlace(placed[k], ahead, width, height, scale);
            // Raylib wants the corners counter-clockwise on screen.
            var number = Math.Clamp(Standings.Rivals[rivals[k]].Number, 0, Labels.Length - 1);
            var color = RivalMark(number);
            if (ahead) Raylib.DrawTriangle(a, b, c, color);
            else Raylib.DrawTriangle(a, c, b, color);
            text.Draw(ahead ? Labels[number].Ahead : Labels[number].Behind, labelRect, 16 * scale, TextAlign.Center, color, true);
        }
    }

    /// <summary>
    /// Where the arrows of one edge go so that none covers another. Behind, they spread along the
    /// bottom; ahead there is room for one on each side of the health bar, so of two rivals on the
    /// same side the one further right takes the right-hand place.
    /// </summary>
    public static void SpreadArrows(ReadOnlySpan<float> projectedX, bool ahead, int width, float scale, Span<float> x)
    {
        var n = projectedX.Length;
        var edge = ArrowEdge(ahead) * scale;
        if (!ahead)
        {
            Span<float> marks = stackalloc float[n];
            Span<float> widths = stackalloc float[n];
            for (var i = 0; i < n; i++)
            {
                marks[i] = Math.Clamp(projectedX[i], edge, width - edge);
                widths[i] = 2 * ArrowLabelHalfWidth * scale;
            }
            var half = ArrowLabelHalfWidth * scale;
            MarkLabelLayout.Place(marks, widths, 4 * scale, edge - half, width - edge + half, x);
            for (var i = 0; i < n; i++) x[i] += half;
            return;
        }
        for (var i = 0; i < n; i++) x[i] = ArrowX(projectedX[i], true, width, scale);
        var middle = width / 2f;
        if (n != 2 || x[0] < middle != x[1] < middle) return;
        var clear = HealthClearance * scale;
        var (l, r) = projectedX[1] < projectedX[0] ? (1, 0) : (0, 1);
        x[l] = Math.Clamp(projectedX[l], edge, middle - clear);
        x[r] = Math.Clamp(projectedX[r], middle + clear, width - edge);
    }

    private static float ArrowEdge(bool ahead) => ahead ? 240f + 90f : 100f;

    // An ahead arrow's label keeps this far from the middle to stay clear of the health bar.
    private const float HealthClearance = HealthBarHalfWidth + ArrowLabelHalfWidth + 4f;

    private static float ArrowX(float projectedX, bool ahead, int width, float scale)
    {
        var edge = ArrowEdge(ahead) * scale;
        var x = Math.Clamp(projectedX, edge, width - edge);
        var clear = HealthClearance * scale;
        if (ahead && MathF.Abs(x - width / 2f) < clear)
            x = Math.Clamp(projectedX < width / 2f ? width / 2f - clear : width / 2f + clear, edge, width - edge);
        return x;
    }

    /// <summary>
    /// The arrow's corners (tip first) and its label for a rival seen at <paramref name="projectedX"/>.
    /// Ahead, it sits under the bar to the finish and between the read-out cards of the top corners
    /// (240 reference pixels from each edge) and beside the health bar, on the rival's side of the
    /// middle, since that bar shows at the same height after a hit; behind, just above the drive
    /// controls, on the rival's side.
    /// </summary>
    public static (Vector2 Tip, Vector2 Left, Vector2 Right, ScreenRect Label) ArrowPlace(float projectedX, bool ahead, int width, int height, float scale)
    {
        var x = ArrowX(projectedX, ahead, width, scale);
        var tip = ahead ? 122 * scale : height - 178 * scale;
        var dir = ahead ? -1f : 1f;
        var size = 18 * scale;
        var labelY = ahead ? tip + size * 1.4f : tip - size * 2.6f;
        return (new Vector2(x, tip), new Vector2(x - size, tip - dir * size * 1.3f), new Vector2(x + size, tip - dir * size * 1.3f),
            new ScreenRect(x - ArrowLabelHalfWidth * scale, labelY, 2 * ArrowLabelHalfWidth * scale, 20 * scale));
    }

    private void DrawBanner(TextPainter text, int width, float scale, float age)
    {
        if (age >= BannerSeconds) return;
        var pop = MathF.Min(1f, age / 0.15f);
        var alpha = (byte)(255 * MathF.Min(1f, (BannerSeconds - age) / 0.4f));
        var box = new ScreenRect(width / 2f - 200 * scale, 30 * scale, 400 * scale, 130 * scale);
        UiRenderer.DrawRounded(box, 18 * scale, new Color((byte)12, (byte)18, (byte)34, (byte)(alpha * 0.85f)));
        var won = Banner!.EndsWith('!');
        var color = won ? new Color(Accent.R, Accent.G, Accent.B, alpha) : new Color((byte)255, (byte)255, (byte)255, alpha);
        text.Draw(Banner, box, 104 * scale * (0.7f + 0.3f * pop), TextAlign.Center, color, alpha > 120);
    }
}
