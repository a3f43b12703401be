/*
 * Checks that NEXT on the level-up menu leads to the same place as going back to the menu,
 * pressing PLAY and picking the same car. GoOn wins a briefed mission, takes one of the two routes
 * and records the outcome in an Arrival. The theory runs it twice, each time on a new store, and
 * compares the records field by field. The state is captured before the next mission's PLAY is
 * tapped, since that starts another run.
 */
namespace Roadstorm.Tests;

public class NextMissionTests
{
    private static readonly string[] Panels = ["Mission", "MissionRace", "NotEnoughMissiles", "AllLevelsDone", "CarSelection"];

    /// <summary>What the player is looking at and what is saved once the next mission is briefed, and after its PLAY.</summary>
    private sealed record Arrival(string[] Shown, string Progress, string[] Log, int Car, bool ShiftFlag, string? Played);

    /// <summary>Wins the briefed mission of <paramref name="level"/> on the stand-in run, then goes on by NEXT or by the menu's clicks.</summary>
    private static Arrival GoOn(float level, int missiles, string car, bool byNext)
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat(SavedKeys.Level, level);
        store.SetFloat(SavedKeys.GiveMissiles, 100);
        store.SetInt(SavedKeys.Missiles, missiles);
        // Errors in behaviours do not stop the session here; they are checked together by
        // AssertNone at the end.
        var session = ShellTestKit.Menu(store, surviveErrors: true);
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(car);
        session.TapOrFail(session.IsVisible("MissionRace") ? MenuControls.MissionRacePlay : MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        StandInRunScene.GoLive();
        // The goals come from the briefed mission itself, so the same lines win a level run or a
        // race.
        DriveCar.countForLevel = store.GetInt(SavedKeys.Road);
        healthBarCollectionText.collectBox = store.GetInt(SavedKeys.Collect);
        Assert.True(session.StepUntil(() => session.IsVisible("LevelUpMenu"), 120), "the run was not won");

        // Lines from the first mission are dropped, leaving just what the chosen route logs.
        session.ClearLog();
        if (byNext)
        {
            session.TapOrFail(RunControls.LevelUpNext);
            // No car is tapped on this route, so the steps let the scene change and the briefing
            // finish by themselves.
            session.Step(3);
        }
        else
        {
            session.TapOrFail(RunControls.LevelUpBack);
            session.Step();
            session.TapOrFail(MenuControls.Play);
            session.TapOrFail(car);
        }
        var shown = Panels.Where(session.IsVisible).ToArray();
        var progress = string.Join(";", store.Snapshot());
        var log = session.LogLines.ToArray();
        var (carsel, shift) = (MenuDataHandler.carsel, LevelUp.canLevelIncrease);

        string? played = null;
        // The refusal and the all-levels-done panel offer no mission, so play stays null and
        // Played is null for both routes.
        var play = session.IsVisible("MissionRace") ? MenuControls.MissionRacePlay : session.IsVisible("Mission") ? MenuControls.MissionPlay : null;
        if (play is not null)
        {
            session.TapOrFail(play);
            session.StepUntilScene(GameScenes.Run);
            var judge = MainLevelUp.instance!;
            // Targets for level runs and races are both included, so the text covers either kind
            // of mission.
            played = $"car {MenuDataHandler.carsel}, level {store.GetFloat(SavedKeys.Level)}, roads {judge.roadComplete}/{judge.roadCompleteRace}, boxes {judge.collectComplete}/{judge.collectCompleteRace}, time {judge.timeComplete}";
        }
        BehaviourErrors.AssertNone(session);
        return new Arrival(shown, progress, log, carsel, shift, played);
    }

    /// <summary>
    /// In the third row a stock of 2 is just enough for the 2 boxes of level 0, but the race of
    /// level 1 needs 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 600, MenuControls.SelectCar2, "MissionRace")]      // a level run won: the race of level 1 next
    [InlineData(2f, 600, MenuControls.SelectCar3, "Mission")]          // on to level 3, which replays the mission below it
    [InlineData(0f, 2, MenuControls.SelectCar1, "NotEnoughMissiles")]  // level 1 asks for more missiles than are left
    [InlineData(19f, 600, MenuControls.SelectCar2, "AllLevelsDone")]   // the last race won
    public void Next_brings_up_what_menu_play_and_the_same_car_would(float level, int missiles, string car, string expected)
    {
        var byNext = GoOn(level, missiles, car, byNext: true);
        var byMenu = GoOn(level, missiles, car, byNext: false);

        Assert.Contains(expected, byNext.Shown);
        // Without this, two empty logs would count as equal.
        Assert.NotEmpty(byNext.Log);
        Assert.Equal(byMenu.Shown, byNext.Shown);
        Assert.Equal(byMenu.Progress, byNext.Progress);
        Assert.Equal(byMenu.Log, byNext.Log);
        Assert.Equal(byMenu.Car, byNext.Car);
        Assert.Equal(byMenu.ShiftFlag, byNext.ShiftFlag);
        Assert.Equal(byMenu.Played, byNext.Played);
        // The control's name ends in the car's digit, so subtracting '0' gives its number: '2'
        // becomes 2.
        Assert.Equal(car[^1] - '0', byNext.Car);
    }
}
