using Raylib_cs;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The diamonds the game counts (the free-missiles panel gives them) had no place on screen: a
/// card under the missiles card shows them on the main menu and over the free-missiles panel.
/// </summary>
public static class DiamondsCard
{
    private static readonly Color Card = new(16, 22, 38, 235);
    private static readonly Color Gem = new(90, 220, 255, 255);
    private static readonly Color Label = new(200, 206, 220, 255);

    /// <summary>Under the missiles card (1280x720 reference: right 24, top 22, 232 wide, 74 high).</summary>
    public static ScreenRect Place(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var w = 232 * scale;
        return new ScreenRect(width / 2f + 640 * scale - 24 * scale - w, height / 2f - 360 * scale + 104 * scale, w, 48 * scale);
    }

    public static void Draw(GameRuntime runtime, HitRegions regions, TextPainter text, int width, int height)
    {
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Menu) return;
        if (!regions.IsReachable(MenuControls.Play) && !regions.IsReachable(MenuControls.CollectDiamonds)) return;
        var scale = UiLayout.Scale(width, height);
        var card = Place(width, height);
        UiRenderer.DrawRounded(card, 12 * scale, Card);
        var c = new Vector2(card.X + 26 * scale, card.Y + card.Height / 2);
        var r = 11 * scale;
        // A gem: a diamond shape, lit on its upper half.
        Raylib.DrawTriangle(new Vector2(c.X - r, c.Y), new Vector2(c.X + r, c.Y), new Vector2(c.X, c.Y - r), Gem);
        Raylib.DrawTriangle(new Vector2(c.X + r, c.Y), new Vector2(c.X - r, c.Y), new Vector2(c.X, c.Y + r * 1.3f), UiRenderer.Shade(Gem, 0.7f));
        var textBox = new ScreenRect(card.X + 46 * scale, card.Y, card.Width - 62 * scale, card.Height);
        text.Draw("DIAMONDS", textBox, 17 * scale, TextAlign.Left, Label, shadow: false);
        text.Draw(NumberText.Of(runtime.Prefs.GetInt(SavedKeys.Diamond)), textBox, 26 * scale, TextAlign.Right, new Color(255, 200, 40, 255), shadow: true);
    }
}
