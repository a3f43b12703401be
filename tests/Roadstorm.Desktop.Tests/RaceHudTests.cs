/*
 * Checks the race HUD's finish banner and where its arrows for rivals go, on simulated runs
 * without a window. In the banner tests the session is stepped and handed to AfterStep, from which
 * the HUD works out the result. The arrow test gathers the rectangles of the visible interface
 * with Covers, boxes each arrow with Footprint and compares them with Overlap, at several window
 * sizes.
 */
using System.Numerics;
using Roadstorm.Desktop.Ui;
using Roadstorm.Progression;
using Roadstorm.Run;
using Roadstorm.World;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The tests read static flags such as MainLevelUp.gameOverBool and DriveCar.canDrive. xUnit does
/// not run tests of one collection in parallel, so another run in it cannot change them midway.
/// </summary>
[Collection(GameStateCollection.Name)]
public class RaceHudTests
{
    [Fact]
    public void A_won_race_ends_on_1st_and_one_a_rival_finishes_first_on_2nd()
    {
        // The rival is faster than a car left at its cruising speed: it gets to the only road end first.
        var lost = new RunSessionFixture(quietWorld: false, race: true, road: 1).GoLive();
        var hud = new RaceHud();
        // The condition also feeds the HUD, so stepping ends at the first banner; a false result
        // means that none came within the limit.
        Assert.True(lost.Session.StepUntil(() => { hud.AfterStep(lost.Session); return hud.Banner is not null; }, 1200));
        Assert.Equal("2ND", hud.Banner);
        // The flag tells a won run from a lost one, not a finished one from a running one: it is
        // false here and true after the win below.
        Assert.False(MainLevelUp.gameOverBool);

        var won = new RunSessionFixture(quietWorld: false, race: true, road: 1).GoLive();
        // A new HUD, because the first still holds 2ND and the wait ends as soon as Banner is not
        // null.
        hud = new RaceHud();
        // Only Z changes: the car is put 20 units before the finish, ahead of the rival. The 1 has
        // to match the fixture's road value.
        won.Car.Position = won.Car.Position with { Z = RunState.FinishZ(1) - 20f };
        Assert.True(won.Session.StepUntil(() => { hud.AfterStep(won.Session); return hud.Banner is not null; }, 300));
        Assert.Equal("1ST!", hud.Banner);
        Assert.True(MainLevelUp.gameOverBool);
    }

    [Fact]
    public void First_over_the_line_with_boxes_short_is_a_loss_in_first_place_without_the_cheer()
    {
        var f = new RunSessionFixture(quietWorld: false, race: true, road: 1, collect: 5).GoLive();
        var hud = new RaceHud();
        f.Car.Position = f.Car.Position with { Z = RunState.FinishZ(1) - 20f };
        Assert.True(f.Session.StepUntil(() => { hud.AfterStep(f.Session); return hud.Banner is not null; }, 300));
        // The place is still told, but without the exclamation mark of a win.
        Assert.Equal("1ST", hud.Banner);
        Assert.False(MainLevelUp.gameOverBool);
    }

    [Fact]
    public void A_wrecked_race_has_no_banner()
    {
        var f = new RunSessionFixture(quietWorld: false, race: true).GoLive();
        var hud = new RaceHud();
        hud.AfterStep(f.Session);
        f.Ahead(HazardTemplates.Crate("TestBox", moving: false, 2f), 60f);
        // A fixed number of steps, as there is no banner to wait for.
        for (var i = 0; i < 200; i++)
        {
            f.Session.Step();
            hud.AfterStep(f.Session);
        }
        // Proves that the crash happened; a run still under way would have no banner either.
        Assert.False(DriveCar.canDrive);
        Assert.False(MainLevelUp.gameOverBool);
        Assert.Null(hud.Banner);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(2560, 1080)]   // wider than the reference: the corner cards stay at the edges
    [InlineData(1280, 1024)]   // taller
    public void Arrows_for_rivals_out_of_view_cover_no_card_control_health_bar_or_each_other(int width, int height)
    {
        var f = new RunSessionFixture(race: true).GoLive();
        // The health bar shown as after a hit: the arrow must keep clear of it too.
        var healthBar = f.Car.Get<DriveCar>()?.healthaBar;
        Assert.NotNull(healthBar);
        // Covers skips inactive objects, so both the bar and healthUi are switched on first.
        healthBar.SetActive(true);
        Instantiation.instance?.healthUi?.SetActive(true);
        var scale = UiLayout.Scale(width, height);
        var shown = new List<(string Name, ScreenRect Rect)>();
        foreach (var root in f.Runtime.Roots)
            if (root.ActiveSelf && root.Get<UiRect>() is not null) Covers(root, new ScreenRect(0, 0, width, height), width, scale, shown);
        // With an empty list every overlap check below would pass without testing anything, so two
        // known entries are required.
        Assert.Contains(shown, c => c.Name == RunControls.Fire);
        Assert.Contains(shown, c => c.Name == "HealthBar");

        // Wanted positions from far outside either side to close around the middle: on a 1280
        // window the inner ones are 256, 576, 640, 704 and 1024.
        var xs = new[] { -5000f, 0f, width * 0.2f, width * 0.45f, width / 2f, width * 0.55f, width * 0.8f, width, 5000f };
        foreach (var ahead in new[] { true, false })
        {
            foreach (var x in xs)
            {
                var arrow = Footprint(x, ahead, width, height, scale);
                foreach (var (name, rect) in shown)
                    Assert.False(Overlap(arrow, rect), $"the {(ahead ? "ahead" : "behind")} arrow at x {x} ({arrow}) covers {name} ({rect})");
            }

            // Two rivals out of view on the same edge: their arrows keep clear of each other too.
            foreach (var x1 in xs)
                foreach (var x2 in xs)
                {
                    var placed = new float[2];
                    // SpreadArrows writes the adjusted positions into placed. The pairs include
                    // equal ones, where both arrows want the same spot.
                    RaceHud.SpreadArrows(new[] { x1, x2 }, ahead, width, scale, placed);
                    var first = Footprint(placed[0], ahead, width, height, scale);
                    var second = Footprint(placed[1], ahead, width, height, scale);
                    Assert.False(Overlap(first, second), $"the {(ahead ? "ahead" : "behind")} arrows for x {x1} and {x2} overlap ({first}, {second})");
                    // Moving the arrows apart must not push either of them onto a card, so both
                    // are checked again.
                    foreach (var (name, rect) in shown)
                        Assert.False(Overlap(first, rect) || Overlap(second, rect), $"an arrow of the pair at x {x1}, {x2} covers {name} ({rect})");
                }
        }
    }

    // The arrow with its label, as one box.
    private static ScreenRect Footprint(float x, bool ahead, int width, int height, float scale)
    {
        // The right corner's height and the tip's X are not read: the box relies on both lower
        // corners being level and the tip lying between them.
        var (tip, left, right, label) = RaceHud.ArrowPlace(x, ahead, width, height, scale);
        var top = Math.Min(Math.Min(tip.Y, left.Y), label.Y);
        var bottom = Math.Max(Math.Max(tip.Y, left.Y), label.Y + label.Height);
        return new ScreenRect(Math.Min(left.X, label.X), top, Math.Max(right.X, label.X + label.Width) - Math.Min(left.X, label.X), bottom - top);
    }

    // Every card and button of the run's display as it is drawn on a window of that size.
    // (A full-width panel is a backdrop, not a card.)
    private static void Covers(GameObject obj, ScreenRect parent, float screenWidth, float scale, List<(string, ScreenRect)> shown)
    {
        // An object without a UiRect passes its parent's rectangle on, so its children are still
        // placed.
        var rect = obj.Get<UiRect>() is { } r ? UiLayout.Place(r, parent, scale) : parent;
        // A button counts whatever its size; a panel needs an alpha of at least 60 and less than
        // the window's width. Children of a skipped panel are still visited.
        if (obj.Get<Button>() is not null || obj.Get<Panel>() is { Color.A: >= 60 } && rect.Width < screenWidth) shown.Add((obj.Name, rect));
        foreach (var child in obj.Children)
            if (child.ActiveSelf) Covers(child, rect, screenWidth, scale, shown);
    }

    /// <summary>
    /// Edges that only touch do not overlap: a box ending at 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
