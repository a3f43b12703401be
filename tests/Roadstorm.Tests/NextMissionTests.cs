namespace Roadstorm.Tests;

public class NextMissionTests
{
    private static readonly string[] Panels = ["Mission", "MissionRace", "NotEnoughMissiles", "AllLevelsDone", "CarSelection"];

    /// <summary>What the player is looking at and what is saved once the next mission is briefed, and after its PLAY.</summary>
    private sealed record Arrival(string[] Shown, string Progress, string[] Log, int Car, bool ShiftFlag, string? Played);

    /// <summary>Wins the briefed mission of <paramref name="level"/> on the stand-in run, then goes on by NEXT or by the menu's clicks.</summary>
    private static Arrival GoOn(float level, int missiles, string car, bool byNext) => GoOn(level, missiles, car, byNext ? Way.Next : Way.Menu);

    private enum Way { Next, Menu, ContinueAfterALostReplay }

    private static Arrival GoOn(float level, int missiles, string car, Way way)
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat(SavedKeys.Level, level);
        store.SetFloat(SavedKeys.GiveMissiles, 100);
        store.SetInt(SavedKeys.Missiles, missiles);
        var furthest = new FurthestLevel(new MemoryRecordTable());
        var session = ShellTestKit.Menu(store, runtime => runtime.Services.Set(furthest), surviveErrors: true);
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(car);
        session.TapOrFail(session.IsVisible("MissionRace") ? MenuControls.MissionRacePlay : MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        StandInRunScene.GoLive();
        DriveCar.countForLevel = store.GetInt(SavedKeys.Road);
        healthBarCollectionText.collectBox = store.GetInt(SavedKeys.Collect);
        Assert.True(session.StepUntil(() => session.IsVisible("LevelUpMenu"), 120), "the run was not won");

        if (way == Way.ContinueAfterALostReplay)
        {
            Assert.Null(furthest.Offer(store.GetFloat(SavedKeys.Level)));
            session.TapOrFail(RunControls.LevelUpReplay);
            session.StepUntilScene(GameScenes.Run);
            StandInRunScene.GoLive();
            // Lost: out of time on a level run, a rival first in a race.
            if (store.GetInt(SavedKeys.Vesk) == 0) MainLevelUp.instance!.time = MainLevelUp.instance.timeComplete + 1;
            else DriveCar.countRace1 = store.GetInt(SavedKeys.Road);
            Assert.True(session.StepUntil(() => !DriveCar.canDrive, 120), "the replay was not lost");
            // The stand-in has no run core to bring the game-over menu up: the test does.
            session.Object("GameOverMenu").SetActive(true);
            session.TapOrFail(RunControls.GameOverBack);
            session.StepUntilScene(GameScenes.Menu);
            Assert.Equal((int)level + 1, furthest.Offer(store.GetFloat(SavedKeys.Level)));
        }
        session.ClearLog();
        if (way == Way.ContinueAfterALostReplay)
        {
            Assert.True(session.Apply(InputEvent.Call(HostCalls.Continue)));
            session.Step(3);
            Assert.Null(furthest.Offer(store.GetFloat(SavedKeys.Level)));
        }
        else if (way == Way.Next)
        {
            session.TapOrFail(RunControls.LevelUpNext);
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
        var log = session.LogLines.Where(l => !l.StartsWith("Continuing at level", StringComparison.Ordinal)).ToArray();
        var (carsel, shift) = (MenuDataHandler.carsel, LevelUp.canLevelIncrease);

        string? played = null;
        var play = session.IsVisible("MissionRace") ? MenuControls.MissionRacePlay : session.IsVisible("Mission") ? MenuControls.MissionPlay : null;
        if (play is not null)
        {
            session.TapOrFail(play);
            session.StepUntilScene(GameScenes.Run);
            var judge = MainLevelUp.instance!;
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

    [Theory]
    [InlineData(0f, 600, MenuControls.SelectCar2)]   // a level run, then the race of level 1
    [InlineData(1f, 600, MenuControls.SelectCar1)]   // a race, then level 2's run
    [InlineData(2f, 600, MenuControls.SelectCar3)]   // on to level 3, which replays the mission below it under its own number
    [InlineData(5f, 600, MenuControls.SelectCar1)]   // on to level 6, the next shifted level
    [InlineData(0f, 2, MenuControls.SelectCar1)]     // level 1 asks for more missiles than are left
    public void Continue_after_a_lost_replay_of_a_win_lands_exactly_where_next_would_have(float level, int missiles, string car)
    {
        var byNext = GoOn(level, missiles, car, Way.Next);
        var byContinue = GoOn(level, missiles, car, Way.ContinueAfterALostReplay);

        Assert.NotEmpty(byNext.Shown);
        Assert.Equal(byNext.Shown, byContinue.Shown);
        Assert.Equal(byNext.Progress, byContinue.Progress);
        // NEXT loads the main menu first; the continue starts on it. From the briefing on, the same lines.
        var briefing = Array.FindLastIndex(byNext.Log, l => l.StartsWith("its start from ad manager", StringComparison.Ordinal)) + 1;
        Assert.Equal(byNext.Log[briefing..], byContinue.Log);
        Assert.Equal(byNext.Car, byContinue.Car);
        Assert.Equal(byNext.ShiftFlag, byContinue.ShiftFlag);
        Assert.Equal(byNext.Played, byContinue.Played);
    }
}
