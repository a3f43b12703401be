/*
 * Checks which menu control has the keyboard focus, and which control leads back out of an open
 * panel. A GameSession supplies the live controls, while the tests lay out their rectangles by
 * hand as HitRegions. FocusNavigator gets those regions through Refresh, as it would once a frame,
 * and picks, keeps or restores the focus; Move and Hover then change it. BackControls is asked
 * about the session itself, and its answer is tapped to see the panel close. A tap is followed by
 * a Step, so the session has reacted before the next check.
 */
using System.Numerics;
using Roadstorm.Desktop.Input;
using Roadstorm.Shell;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The focus over the menus' controls and the way back out of each panel, on a headless session.</summary>
[Collection(GameSessionCollection.Name)]
public class MenuFocusTests
{
    /// <summary>
    /// Three cars in one row, centred at x 280, 660 and 1040, all at y 390.
    /// </summary>
    private static readonly ScreenRect Car1 = new(110, 225, 340, 330);
    private static readonly ScreenRect Car2 = new(490, 225, 340, 330);
    private static readonly ScreenRect Car3 = new(870, 225, 340, 330);
    /// <summary>
    /// Centred at (640, 645), below the row and only 20 off the middle car's centre, which decides
    /// where Up leads.
    /// </summary>
    private static readonly ScreenRect Back = new(510, 610, 260, 70);

    [Fact]
    public void Car_selection_opens_on_the_car_driven_last_and_the_arrows_move_to_the_nearest_control_that_way()
    {
        var session = MenuWithCarSelection();
        // Static state, set before the first Refresh because that call chooses the opening focus
        // from it.
        MenuDataHandler.carsel = 2;
        var regions = CarSelection(session);
        var focus = new FocusNavigator();

        focus.Refresh(regions);
        Assert.Equal(MenuControls.SelectCar2, FocusedName(focus));

        Assert.True(focus.Move(new Vector2(1, 0)));
        Assert.Equal(MenuControls.SelectCar3, FocusedName(focus));
        // Nothing lies to the right of the third car, so Move reports false.
        Assert.False(focus.Move(new Vector2(1, 0)));
        // BACK is 400 to the left and only 255 down from the third car, and still counts as the
        // control below it.
        Assert.True(focus.Move(new Vector2(0, 1)));
        Assert.Equal(MenuControls.BackFromSelectCar, FocusedName(focus));
        Assert.True(focus.Move(new Vector2(0, -1)));
        // Straight up from BACK is the middle car, not the one the focus came from.
        Assert.Equal(MenuControls.SelectCar2, FocusedName(focus));

        // The same panel on the next frame keeps the focus where the player put it.
        focus.Move(new Vector2(-1, 0));
        // These are newly built regions, so the focus has to follow the control and not the region
        // object; falling back to the opening choice would give car 2.
        focus.Refresh(CarSelection(session));
        Assert.Equal(MenuControls.SelectCar1, FocusedName(focus));

        // The pointer moves the same focus as the arrows.
        focus.Hover(Car3.Center);
        Assert.Equal(MenuControls.SelectCar3, FocusedName(focus));
    }

    [Fact]
    public void Controls_under_a_panel_drawn_over_them_cannot_take_the_focus()
    {
        var session = MenuWithCarSelection();
        var regions = CarSelection(session);
        // The cover reaches down to y 600: the cars end at 555 and are hidden, while BACK starts
        // at 610 and stays free.
        regions.AddCover(new ScreenRect(0, 0, 1280, 600));
        var focus = new FocusNavigator();

        focus.Refresh(regions);

        Assert.Equal(MenuControls.BackFromSelectCar, FocusedName(focus));
        // The cars are still in the regions, so Up must skip them and not merely find nothing
        // there.
        Assert.False(focus.Move(new Vector2(0, -1)));
    }

    [Fact]
    public void A_closed_panel_gives_the_focus_back_to_the_control_that_opened_it_and_a_new_scene_starts_on_its_main_action()
    {
        var session = GameSession.Start();
        session.Step();
        // The local function captures the variable session, not its value: once session is
        // reassigned below, Menu() builds its regions from the new session's buttons.
        HitRegions Menu() => InputMapperTests.RegionsWith(session, (MenuControls.Play, new ScreenRect(460, 320, 360, 80)),
            (MenuControls.FreeMissiles, new ScreenRect(460, 420, 360, 66)), (MenuControls.Developer, new ScreenRect(460, 505, 360, 66)));
        var focus = new FocusNavigator();
        focus.Refresh(Menu());
        Assert.Equal(MenuControls.Play, FocusedName(focus));
        focus.Move(new Vector2(0, 1));
        focus.Move(new Vector2(0, 1));
        Assert.Equal(MenuControls.Developer, FocusedName(focus));

        // DEVELOPER opens its panel, which takes the focus; closing it puts the focus back on DEVELOPER.
        Tap(session, MenuControls.Developer);
        // The regions now hold the panel's button alone, so the focused DEVELOPER is gone from
        // them and the navigator must remember it as the opener.
        focus.Refresh(InputMapperTests.RegionsWith(session, (MenuControls.DeveloperBack, new ScreenRect(520, 560, 240, 76))));
        Assert.Equal(MenuControls.DeveloperBack, FocusedName(focus));
        focus.Refresh(Menu());
        Assert.Equal(MenuControls.Developer, FocusedName(focus));

        // The menu loaded again (its buttons are new ones) starts on PLAY, not on the old opener.
        session = GameSession.Start();
        session.Step();
        // The same navigator goes on, and the new DEVELOPER has the old one's name, so a match by
        // name alone would wrongly restore it.
        focus.Refresh(Menu());
        Assert.Equal(MenuControls.Play, FocusedName(focus));
    }

    public enum Panel { CarSelection, Briefing, Developer, FreeMissiles, NotEnoughMissiles, NoInternet }

    /// <summary>
    /// Each case names the panel, the object that must become visible, and the control expected to
    /// close it.
    /// </summary>
    [Theory]
    [InlineData(Panel.CarSelection, "CarSelection", MenuControls.BackFromSelectCar)]
    [InlineData(Panel.Briefing, "Mission", MenuControls.MissionPlay + "Back")]
    [InlineData(Panel.Developer, "Developer", MenuControls.DeveloperBack)]
    [InlineData(Panel.FreeMissiles, "FreeMissiles", MenuControls.FreeMissilesClose)]
    [InlineData(Panel.NotEnoughMissiles, "NotEnoughMissiles", MenuControls.BackFromNotEnough)]
    [InlineData(Panel.NoInternet, "NoInternet", MenuControls.NoInternetClose)]
    public void Esc_finds_each_menu_panels_way_back_and_it_closes_the_panel(Panel panel, string panelObject, string expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(Roadstorm.Run.SavedKeys.GiveMissiles, 100);
        // The stock decides which panel the same two taps open: 50 missiles lead to the briefing,
        // 1 to the not-enough panel. It is stored before the session starts.
        prefs.SetInt(Roadstorm.Run.SavedKeys.Missiles, panel == Panel.NotEnoughMissiles ? 1 : 50);
        var session = GameSession.Start(new GameSessionOptions { Prefs = prefs });
        session.Step();
        // With no panel open there is no way back, so a control found later belongs to the panel
        // opened in between.
        Assert.Null(BackControls.Find(session, inRun: false));
        switch (panel)
        {
            case Panel.CarSelection: Tap(session, MenuControls.Play); break;
            case Panel.Briefing:
            case Panel.NotEnoughMissiles: Tap(session, MenuControls.Play); Tap(session, MenuControls.SelectCar1); break;
            case Panel.Developer: Tap(session, MenuControls.Developer); break;
            case Panel.FreeMissiles: Tap(session, MenuControls.FreeMissiles); break;
            // No tap is used for this panel; its object is switched on directly.
            case Panel.NoInternet: session.Runtime.LiveObjects.First(o => o.Name == panelObject).SetActive(true); break;
        }
        // Without this check a panel that never opened would pass the final one as closed.
        Assert.True(session.IsVisible(panelObject), $"{panelObject} did not open");

        var back = BackControls.Find(session, inRun: false);

        Assert.Equal(expected, back);
        Tap(session, back!);
        Assert.False(session.IsVisible(panelObject), $"{panelObject} stayed open");
    }

    /// <summary>
    /// Fails at once if the control cannot be tapped, then runs one frame so the tap's effect is in
    /// place for the caller.
    /// </summary>
    private static void Tap(GameSession session, string control)
    {
        Assert.True(session.Tap(control), $"{control} is not on screen");
        session.Step();
    }

    private static GameSession MenuWithCarSelection()
    {
        var session = GameSession.Start();
        // The menu gets one frame before its PLAY is tapped.
        session.Step();
        Tap(session, MenuControls.Play);
        return session;
    }

    /// <summary>
    /// Builds fresh regions on each call, as a new frame would, over the session's own controls.
    /// </summary>
    private static HitRegions CarSelection(GameSession session) => InputMapperTests.RegionsWith(session,
        (MenuControls.SelectCar1, Car1), (MenuControls.SelectCar2, Car2), (MenuControls.SelectCar3, Car3), (MenuControls.BackFromSelectCar, Back));

    private static string? FocusedName(FocusNavigator focus) => focus.Focused?.GameObject.Name;
}
