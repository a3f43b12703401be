/*
 * Seeds a store with 35 diamonds, starts the game with adverts on, and drives it by synthetic keys
 * from the main menu into the free-missiles panel. Checks are made on screen pixels: the gem
 * colour is counted in the card's rectangle before and after the panel opens, so the first count
 * proves the place and colour test work before the second relies on them. Window position and card
 * place are read once, so the window must not move or resize in between.
 */
using Roadstorm.Desktop.App;
using Roadstorm.Hosting;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The free-missiles panel speaks of diamonds; the diamond count shows over it in the real window.</summary>
public class FreeMissilesDiamondsWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 1280, Height = 720;

    [WindowFact("xdotool")]
    public void Over_the_free_missiles_panel_the_diamonds_card_shows_while_the_menu_behind_is_covered()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        // The store is closed at the end of this statement, before the game is launched on the
        // same folder.
        using (var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog()))
            store.SetInt(Roadstorm.Run.SavedKeys.Diamond, 35);

        // Only with adverts on does FREE MISSILES open its panel.
        using var game = new RecordedGame(display.Name!, dir, (Width, Height), "--ads", "--seed", "8");
        var keys = new SyntheticInput(display.Name!);
        Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, TimeSpan.FromSeconds(60)), "the window never showed");
        Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, keys), 120), "the main menu was never drawn");
        var g = keys.WindowGeometry()!.Value;
        var card = DiamondsCard.Place(g.Width, g.Height);
        // The card's place is relative to the window; each grab adds the window's own offset to
        // get display coordinates.
        var (cx, cy, cw, ch) = ((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height);
        var onMenu = Gems(ScreenGrab.Take(display.Name!, g.X + cx, g.Y + cy, cw, ch));
        Assert.True(onMenu > 20, $"the main menu shows no diamond ({onMenu} gem pixels)");

        keys.Press("Down");
        keys.Press("Return", 1.5);
        Assert.Contains($"tap {Roadstorm.Scenes.MenuControls.FreeMissiles}", game.Taps());

        // The panel's backdrop covers the missiles card just above; the diamonds card is drawn over it.
        var missiles = ScreenGrab.Take(display.Name!, g.X + cx, g.Y + cy - 80, cw, 70);
        // Takes the largest of red, green and blue over the whole strip, so one pixel with a
        // single channel above 24 fails the check.
        var brightest = missiles.Max(p => Math.Max(p >> 16 & 0xFF, Math.Max(p >> 8 & 0xFF, p & 0xFF)));
        Assert.True(brightest <= 24, $"the missiles card reads through the panel's backdrop (a channel of {brightest})");
        var overPanel = Gems(ScreenGrab.Take(display.Name!, g.X + cx, g.Y + cy, cw, ch));
        Assert.True(overPanel > 20, $"no diamond over the free-missiles panel ({overPanel} gem pixels)");
        // Only the right half of the card is searched for the count's yellow.
        var count = ScreenGrab.Take(display.Name!, g.X + cx + cw / 2, g.Y + cy, cw / 2, ch).Count(IsCountYellow);
        Assert.True(count > 20, $"no diamond count over the free-missiles panel ({count} yellow pixels)");
    }

    // The gem's cyan, lit or shaded.
    private static int Gems(uint[] pixels) => pixels.Count(p =>
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        // Blue must also lead red by over 80: red 100 with blue 170 fails, red 60 with blue 170
        // can pass.
        return b > 150 && g > 130 && r < 110 && b > r + 80;
    });

    private static bool IsCountYellow(uint p)
    {
        int r = (int)(p >> 16 & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p & 0xFF);
        return r > 200 && g > 150 && b < 90;
    }
}
