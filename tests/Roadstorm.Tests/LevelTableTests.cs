/*
 * Checks which mission the menu briefs for a saved level. BriefingAt opens the menu on an
 * in-memory store and Brief taps PLAY and a car, which is when the mission is written. The results
 * are then read from the preferences, the labels, the visible panel and static fields such as the
 * spawners' random bound and LevelUp.canLevelIncrease. Level runs store 0 under Vesk and races
 * store 1. Building a menu puts static values back to their starting state, so a test must set
 * them afterwards.
 */
namespace Roadstorm.Tests;

public class LevelTableTests
{
    /// <summary>The menu with a saved level, enough missiles, and a car picked so the mission may be briefed.</summary>
    private static GameSession BriefingAt(float level, int missiles = 600, bool flag = false)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.GiveMissiles, 100);
        prefs.SetInt(SavedKeys.Missiles, missiles);
        prefs.SetFloat(SavedKeys.Level, level);
        // No mission row has a time of 77, so finding it later proves that a briefing left the
        // time alone.
        prefs.SetFloat(SavedKeys.Time, 77);
        var session = ShellTestKit.Menu(prefs);
        // Set after the menu is built, since building it would put the flag back to its starting
        // value.
        LevelUp.canLevelIncrease = flag;
        session.ClearLog();
        return session;
    }

    /// <summary>
    /// PLAY opens the car selection and may raise the shift flag; picking the car does the
    /// briefing. Both taps are needed, in this order.
    /// </summary>
    private static void Brief(GameSession session)
    {
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
    }

    /// <summary>
    /// Levels 1, 4, 8, 12, 15 and 19 are absent because they are races. Levels 3, 6, 10, 14 and 17
    /// have no row of their own and brief the one below: level 6 gets the 5 roads and 23 seconds of
    /// row 5, yet the saved level still reads 6 afterwards.
    /// </summary>
    public static TheoryData<int, int, int, float, int, int, float> LevelRuns => new()
    {
        // saved level, mission row, roads, time, boxes, traffic bound, saved level afterwards
        { 0, 0, 4, 21, 2, 19, 0 },
        { 2, 2, 5, 24, 6, 15, 2 },
        { 3, 2, 5, 24, 6, 15, 3 },
        { 5, 5, 5, 23, 8, 12, 5 },
        { 6, 5, 5, 23, 8, 12, 6 },
        { 7, 7, 6, 27, 9, 11, 7 },
        { 9, 9, 6, 26, 10, 10, 9 },
        { 10, 9, 6, 26, 10, 10, 10 },
        { 11, 11, 7, 30, 11, 10, 11 },
        { 13, 13, 7, 29, 13, 9, 13 },
        { 14, 13, 7, 29, 13, 9, 14 },
        { 16, 16, 8, 33, 14, 8, 16 },
        { 17, 16, 8, 33, 14, 8, 17 },
        { 18, 18, 8, 32, 17, 7, 18 },
    };

    [Theory]
    [MemberData(nameof(LevelRuns))]
    public void Level_runs_brief_their_row(int level, int row, int road, float time, int boxes, int bound, float levelAfter)
    {
        var session = BriefingAt(level);
        Brief(session);

        Assert.Equal(0, session.Prefs.GetInt(SavedKeys.Vesk));
        Assert.Equal(road, session.Prefs.GetInt(SavedKeys.Road));
        Assert.Equal(time, session.Prefs.GetFloat(SavedKeys.Time));
        Assert.Equal(boxes, session.Prefs.GetInt(SavedKeys.Collect));
        Assert.Equal(bound, EnemyCarSpawn.RandomHighNumber);
        Assert.Equal(180f, EnemyCarSpawn.addNewEnemyAfter);
        Assert.Equal("  " + road, session.Text("roadText"));
        // The expected text is built with the invariant culture so that the test machine's
        // regional settings cannot change it.
        Assert.Equal(time.ToString(System.Globalization.CultureInfo.InvariantCulture), session.Text("timeText"));
        Assert.Equal(" " + boxes, session.Text("BoxAcheiveText"));
        Assert.Equal(levelAfter, session.Level());
        Assert.True(session.Shown("Mission"));
        Assert.False(session.Shown("MissionRace"));
        // The flag ends up set exactly when the level borrowed the row below it, as 3 does with
        // row 2.
        Assert.Equal(level != row, LevelUp.canLevelIncrease);

        // Rows 0 and 2 write extra lines. The choice goes by row and not by level, so saved level
        // 3 also logs the line of level 2.
        string[] expectedLog = row switch
        {
            0 => ["its added in 0", "its in level 0 all done", "mission true"],
            2 => ["its in level 2 all done", "mission true"],
            _ => ["mission true"],
        };
        Assert.Equal(expectedLog, session.LogLines.Where(l => l.StartsWith("its") || l.StartsWith("mission")).ToArray());
    }

    /// <summary>
    /// The last column marks whether the briefing resets LevelUp.canLevelIncrease. Races 1 to 15
    /// do, while race 19 leaves it standing.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Races => new()
    {
        // saved level, race layout, boxes, roads, race bound, clears the shift flag
        { 1, 0, 3, 6, 17, true },
        { 4, 1, 9, 6, 15, true },
        { 8, 2, 10, 7, 12, true },
        { 12, 3, 13, 8, 11, true },
        { 15, 3, 15, 8, 10, true },
        { 19, 1, 19, 8, 7, false },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void Races_brief_their_row_and_leave_the_time_alone(int level, int layout, int boxes, int road, int bound, bool clearsFlag)
    {
        // The flag starts set, as otherwise a race that clears it could not be told from one that
        // leaves it.
        var session = BriefingAt(level, flag: true);
        Brief(session);

        Assert.Equal(1, session.Prefs.GetInt(SavedKeys.Vesk));
        Assert.Equal(layout, session.Prefs.GetInt(SavedKeys.Race));
        Assert.Equal(boxes, session.Prefs.GetInt(SavedKeys.Collect));
        Assert.Equal(road, session.Prefs.GetInt(SavedKeys.Road));
        Assert.Equal(77f, session.Prefs.GetFloat(SavedKeys.Time));
        Assert.Equal(bound, EnemyRaceSpawn.RandomHighNumber);
        Assert.Equal(180f, EnemyRaceSpawn.addNewEnemyAfter);
        Assert.Equal(" " + boxes, session.Text("BoxAcheiveRaceText"));
        Assert.Equal((float)level, session.Level());
        Assert.Equal(!clearsFlag, LevelUp.canLevelIncrease);
        Assert.True(session.Shown("MissionRace"));
        Assert.False(session.Shown("Mission"));
        string[] expectedLog = level == 1 ? ["its added", "its in level 1 all done", "mission race true"] : ["mission race true"];
        Assert.Equal(expectedLog, session.LogLines.Where(l => l.StartsWith("its") || l.StartsWith("mission")).ToArray());
    }

    [Fact]
    public void The_finished_ladder_shows_only_the_all_levels_done_panel()
    {
        // Level 20 lies past the last race at 19, so there is no row left to brief.
        var session = BriefingAt(20);
        // The values 42 and 99 match no row, so their survival shows that nothing was briefed over
        // them.
        session.Prefs.SetInt(SavedKeys.Road, 42);
        EnemyCarSpawn.RandomHighNumber = 99;
        Brief(session);

        Assert.True(session.Shown("AllLevelsDone"));
        Assert.False(session.Shown("Mission"));
        Assert.False(session.Shown("MissionRace"));
        Assert.Equal(42, session.Prefs.GetInt(SavedKeys.Road));
        Assert.Equal(99, EnemyCarSpawn.RandomHighNumber);
        // Confirming this panel asks the app to quit; the recording service notes the request, so
        // the test process keeps running.
        session.TapOrFail(MenuControls.AllLevelsDoneOk);
        Assert.True(((RecordingAppServices)session.Runtime.App).QuitRequested);
        Assert.Contains("Aplication closed", session.LogLines);
    }

    [Fact]
    public void Level_16_briefed_with_the_flag_still_set_from_17_is_raised_to_17()
    {
        // Level 19 leaves the flag as the shift of 17 set it; replays back down to 16 find it still set.
        var session = BriefingAt(16, flag: true);
        Brief(session);
        // With the flag clear, level 16 stays 16, as its row in LevelRuns shows. The leftover flag
        // alone makes the difference of one.
        Assert.Equal(17f, session.Level());
    }

    /// <summary>
    /// The pairs sit right at the limit: a stock equal to the box count is enough and one less is
    /// refused. Level 0 needs 2, the race of level 4 needs 9 and level 18 needs 17.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(0, 1, false)]
    [InlineData(4, 9, true)]
    [InlineData(4, 8, false)]
    [InlineData(18, 17, true)]
    [InlineData(18, 16, false)]
    public void A_mission_is_offered_only_while_the_stock_covers_its_boxes(int level, int missiles, bool offered)
    {
        var session = BriefingAt(level, missiles);
        Brief(session);
        var panel = level == 4 ? "MissionRace" : "Mission";

        Assert.Equal(offered, session.Shown(panel));
        Assert.Equal(!offered, session.Shown("NotEnoughMissiles"));
        Assert.Equal(!offered, LevelUp.notEnoughDiamondBool);
        // The box target is written even when the mission is refused, because the refusal compares
        // the stock with it.
        Assert.Equal(level == 4 ? 9 : level == 0 ? 2 : 17, session.Prefs.GetInt(SavedKeys.Collect));
    }

    [Fact]
    public void The_way_back_from_the_refusal_reopens_the_cars_and_a_raised_stock_passes()
    {
        var session = BriefingAt(0, missiles: 1);
        Brief(session);
        // Hiding the refusal by other means does not last while it stands.
        session.Object("NotEnoughMissiles").SetActive(false);
        session.Step();
        Assert.True(session.Shown("NotEnoughMissiles"));

        session.TapOrFail(MenuControls.BackFromNotEnough);
        // The flag has to fall with the tap, because while it is set a step brings the refusal
        // panel back over the car selection.
        Assert.False(LevelUp.notEnoughDiamondBool);
        Assert.True(session.Shown("CarSelection"));
        session.Prefs.SetInt(SavedKeys.Missiles, 2);
        session.TapOrFail(MenuControls.SelectCar3);
        Assert.True(session.Shown("Mission"));
        Assert.Equal(3, MenuDataHandler.carsel);
    }

    [Fact]
    public void Nothing_is_briefed_before_a_car_is_picked()
    {
        var session = BriefingAt(3);
        // Called directly to skip the car selection. Briefing level 3 would have set the flag and
        // stored 5 roads, so a clear flag and a road count of 0 show that the call did nothing.
        LevelUp.instance!.GiveRoadAndText();
        Assert.Equal(3f, session.Level());
        Assert.False(LevelUp.canLevelIncrease);
        Assert.Equal(0, session.Prefs.GetInt(SavedKeys.Road));
    }

    /// <summary>
    /// Levels 3, 6 and 17 borrow the row below, so opening the cars sets the flag for them; 7 has
    /// its own row and does not. The saved level must not change yet, since the player may still
    /// leave.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(17, true)]
    public void Opening_the_car_selection_keeps_the_saved_level_and_only_announces_the_shift(float level, bool shifted)
    {
        var session = BriefingAt(level);
        session.TapOrFail(MenuControls.Play);
        Assert.Equal(level, session.Level());
        Assert.Equal(shifted, LevelUp.canLevelIncrease);
        Assert.True(session.Shown("CarSelection"));
    }

    [Fact]
    public void A_player_who_quits_between_opening_the_cars_and_picking_one_keeps_the_level()
    {
        var store = new MemoryPreferenceStore();
        var first = ShellTestKit.Menu(store);
        store.SetFloat(SavedKeys.Level, 6);
        first.TapOrFail(MenuControls.Play);

        // The next launch: class-level values are back at their program-start values.
        var next = ShellTestKit.Menu(store);
        Assert.Equal(6f, next.Level());
        next.TapOrFail(MenuControls.Play);
        next.TapOrFail(MenuControls.SelectCar1);
        Assert.Equal(6f, next.Level());
        // The 23 seconds belong to row 5, so the new launch still replays the mission below level
        // 6 without losing the level.
        Assert.Equal(23f, store.GetFloat(SavedKeys.Time));
    }

    [Fact]
    public void The_missile_label_follows_the_stock_and_free_missiles_add_thirty_each()
    {
        var session = BriefingAt(0, missiles: 5);
        Assert.Equal("5", session.Text("MissileCount"));
        session.TapOrFail(MenuControls.FreeMissiles);
        session.TapOrFail(MenuControls.CollectMissiles);
        Assert.False(session.Shown("FreeMissiles"));
        // The label is refreshed by a step and not by the tap, so a step must come before it is
        // read. The stock goes from 5 to 35 and then to 65.
        session.Step();
        Assert.Equal("35", session.Text("MissileCount"));
        // The first collection closed the panel, so the second goes to the method directly instead
        // of through the button.
        LevelUp.instance!.CollectMissiles();
        session.Step();
        Assert.Equal(65, session.Prefs.GetInt(SavedKeys.Missiles));
        Assert.Equal("65", session.Text("MissileCount"));
    }
}
