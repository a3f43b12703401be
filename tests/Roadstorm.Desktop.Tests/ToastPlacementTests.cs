/*
 * Checks where ToastPlacement.Find puts a notice on a 1280x720 screen, given the rectangles
 * already shown there. Find returns the notice's box and font size; the tests check that the box
 * keeps clear of panels, shrinks when only a thin strip is free, and treats a full-screen backdrop
 * as covering what was listed before it. The order of the rectangles is therefore part of the
 * input, from bottom to top.
 */
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

public class ToastPlacementTests
{
    private const float W = 1280, H = 720;

    private static readonly ScreenRect FullBackdrop = new(0, 0, W, H);
    private static readonly ScreenRect DriveControls = new(20, 550, 1240, 150);
    private static readonly ScreenRect TopCards = new(20, 20, 1240, 96);
    private static readonly ScreenRect EndPanel = new(250, 120, 780, 480);
    private static readonly ScreenRect PausePanel = new(330, 30, 620, 660);

    /// <summary>
    /// Each row holds a description, the rectangles shown and the expected box height. The pause
    /// panel spans y 30 to 690, so 30 pixels stay free above and below it and the box shrinks from
    /// 54 to 26; with the read-outs starting at y 20, the strip above them allows 18.
    /// </summary>
    public static TheoryData<string, ScreenRect[], float> Screens => new()
    {
        { "nothing on screen: the usual place at the bottom", [], 54 },
        { "a dimming backdrop does not count", [FullBackdrop], 54 },
        { "a run's drive controls and top read-outs", [DriveControls, TopCards], 54 },
        { "an end-of-run panel over its backdrop", [FullBackdrop, EndPanel], 54 },
        { "the pause menu's tall panel leaves only a slim strip", [PausePanel], 26 },
        { "paused over a run: the sliver above the read-outs", [PausePanel, DriveControls, TopCards], 18 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_toast_touches_no_panel_or_control(string screen, ScreenRect[] shown, float height)
    {
        var (box, font) = ToastPlacement.Find(W, H, 1f, shown);
        Assert.Equal(height, box.Height);
        Assert.True(font > 10, screen);
        Assert.InRange(box.Y, 0, H - box.Height);
        // Full-width rectangles are left out, since a backdrop lies under the toast wherever it
        // goes. The comparisons are strict, so a box may share an edge with a panel.
        foreach (var r in shown.Where(r => r.Width < W))
            Assert.False(box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height, $"{screen}: {box} touches {r}");
    }

    [Fact]
    public void What_a_backdrop_dims_does_not_push_the_toast_up_over_the_panel_on_top()
    {
        // The car cards and their BACK button over the dimmed main menu, whose buttons run down to y 655.
        ScreenRect[] menuButtons = [new(460, 320, 360, 80), new(460, 420, 360, 65), new(460, 505, 360, 65), new(460, 590, 360, 65)];
        ScreenRect[] onTop = [new(90, 215, 340, 325), new(470, 215, 340, 325), new(850, 215, 340, 325), new(510, 610, 260, 70)];
        // The backdrop sits between the two groups, so the menu buttons count as dimmed and the
        // cards and BACK as being on top.
        var (box, _) = ToastPlacement.Find(W, H, 1f, [.. menuButtons, FullBackdrop, .. onTop]);
        // The cards end at 215 + 325 = 540 and BACK starts at 610, so the 70-pixel gap holds the
        // full height of 54.
        Assert.Equal(54, box.Height);
        // Between the cards and BACK, not up over the cards' title.
        Assert.InRange(box.Y, 540, 610 - box.Height);
    }

    [Fact]
    public void With_nothing_in_the_way_it_stays_where_it_always_was()
    {
        var (box, _) = ToastPlacement.Find(W, H, 1f, []);
        Assert.Equal(new ScreenRect(128, H - 90, 1024, 54), box);
    }
}
