using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

public class PopLayoutTests
{
    // The run's HUD at 1280x720: the health bar, the mission hint under it, a top card.
    private static readonly ScreenRect Health = new(450, 136, 380, 56);
    private static readonly ScreenRect Hint = new(330, 212, 620, 30);
    private static readonly ScreenRect Card = new(20, 20, 220, 96);

    private static PopLayout Hud(params ScreenRect[] kept)
    {
        var layout = new PopLayout();
        layout.BeginFrame(1280, 720, 1f);
        foreach (var r in kept) layout.KeepClear(r);
        return layout;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_pop_over_the_health_bar_and_hint_slides_to_the_nearest_clear_spot_and_one_in_the_clear_stays()
    {
        var layout = Hud(Health, Hint, Card);
        // Where the scene puts "ROAD +1": across the health bar and the hint.
        var road = layout.Place(new ScreenRect(440, 150, 400, 80));
        Assert.All(new[] { Health, Hint, Card }, r => Assert.False(Overlap(road, r), $"{road} touches {r}"));
        Assert.Equal(440, road.X);
        Assert.InRange(road.Y, 242, 260);

        // A second pop wanting the same place keeps clear of the first one too.
        var box = layout.Place(new ScreenRect(500, 160, 200, 60));
        Assert.False(Overlap(box, road));
        Assert.False(Overlap(box, Hint));

        var clear = new ScreenRect(500, 500, 200, 60);
        Assert.Equal(clear, layout.Place(clear));
    }

    [Fact]
    public void What_the_last_frame_kept_clear_still_counts_and_a_pop_never_pushes_itself_away()
    {
        var layout = Hud(Hint);
        var wanted = new ScreenRect(400, 300, 200, 60);
        Assert.Equal(wanted, layout.Place(wanted));
        // Next frame, before the interface is drawn again: the hint still counts, last frame's pop does not.
        layout.BeginFrame(1280, 720, 1f);
        Assert.Equal(wanted, layout.Place(wanted));
        Assert.NotEqual(Hint with { Height = 20 }, layout.Place(Hint with { Height = 20 }));
        // A screen-wide backdrop is not something to keep clear of.
        var dimmed = Hud(new ScreenRect(0, 0, 1280, 720));
        Assert.Equal(wanted, dimmed.Place(wanted));
    }
}
