/*
 * Checks how the run scene judges a mission as won or lost and what follows the verdict. Referee
 * writes the briefed mission to the preferences, loads the run scene so that MainLevelUp reads it
 * back, then makes the run live. Tests write the static counters for roads, rival and boxes
 * directly and step one frame to get the verdict. A win raises the saved level, and the level-up
 * menu with its advert follows a second later; a loss asks for the game-over screen after 0.4 s.
 */
namespace Roadstorm.Tests;

public class MissionEvaluationTests
{
    /// <summary>The run scene's progression on a stand-in run display, with the briefed mission in the store.</summary>
    private sealed class Referee
    {
        public readonly GameSession Session;

        public Referee(bool race = false, int road = 4, int collect = 2, float time = 21, float level = 0, int framesBeforeLive = 100)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(SavedKeys.Vesk, race ? 1 : 0);
            prefs.SetInt(SavedKeys.Road, road);
            prefs.SetInt(SavedKeys.Collect, collect);
            prefs.SetFloat(SavedKeys.Time, time);
            prefs.SetFloat(SavedKeys.Level, level);
            // The run core writes this when the run scene starts.
            prefs.SetString(SavedKeys.UpdateCallOnlyOneForAds, "yes");
            // Static state outlives a test, so it is reset before the session starts. The
            // preferences must be filled before the scene loads, because the judge takes its
            // targets from them at its start.
            GameState.ResetAll();
            Session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Menu, Prefs = prefs });
            Session.Runtime.Scenes.Register(GameScenes.Run, "Run", StandInRunScene.Build);
            Session.Runtime.Scenes.LoadScene(GameScenes.Run);
            // The extra frames give the advert time to load before a win can ask for it; passing 0
            // produces a win without one.
            Session.Step(1 + framesBeforeLive);
            StandInRunScene.GoLive();
        }

        public MainLevelUp Judge => MainLevelUp.instance!;
        public IPreferenceStore Prefs => Session.Prefs;
        public string Timer => Session.Text("Timer");
        /// <summary>
        /// Despite its name, gameOverBool is set by a win. A loss shows as driving stopped while
        /// this is still false.
        /// </summary>
        public bool Won => MainLevelUp.gameOverBool;
        public bool Lost => !DriveCar.canDrive && !MainLevelUp.gameOverBool;
        public OfflineAdvertisingSdk Sdk => (OfflineAdvertisingSdk)Session.Runtime.Services.Get<IAdvertisingSdk>();

        /// <summary>
        /// The limit of 3600 frames is one minute of play, so a text that never appears fails the
        /// test instead of hanging it.
        /// </summary>
        public void StepUntilTimer(string text) =>
            Assert.True(Session.StepUntil(() => Timer == text, 60 * 60), $"the timer never showed {text}");
    }

    [Fact]
    public void A_level_run_reads_its_mission_back_and_shows_the_timer()
    {
        var r = new Referee(road: 5, collect: 6, time: 24);
        Assert.Equal((5, 6, 24f), (r.Judge.roadComplete, r.Judge.collectComplete, r.Judge.timeComplete));
        Assert.True(r.Session.Shown("TimeUi"));
        Assert.True(r.Session.Shown("LevelRunInfo"));
        Assert.False(r.Session.Shown("RaceInfo"));
        Assert.Contains("its starting", r.Session.LogLines);
        r.Session.Step();
        Assert.Contains("5il", r.Session.LogLines);
        Assert.Contains("0cou il", r.Session.LogLines);
    }

    [Fact]
    public void Level_0_is_won_at_21_of_21_with_two_boxes()
    {
        var r = new Referee();
        r.StepUntilTimer("21/21");
        // The counters are set after the wait, as the goals would otherwise be met early and the
        // last permitted second would go untested.
        DriveCar.countForLevel = 4;
        healthBarCollectionText.collectBox = 2;
        r.Session.Step();

        Assert.True(r.Won);
        Assert.False(DriveCar.canDrive);
        Assert.True(DriveCar.camMoveForLevelComp);
        // A win takes the road count back to 0, whereas a loss on time leaves it as it was.
        Assert.Equal(0, DriveCar.countForLevel);
        Assert.Equal(1f, r.Prefs.GetFloat(SavedKeys.Level));
    }

    [Fact]
    public void Level_0_is_lost_on_the_tick_to_22()
    {
        var r = new Referee();
        // One road short of 4, so the boxes alone cannot win and the clock decides.
        DriveCar.countForLevel = 3;
        healthBarCollectionText.collectBox = 2;
        r.StepUntilTimer("21/21");
        // Fifty-five frames are less than a second, so the timer still reads 21 and the run must
        // go on.
        r.Session.Step(55);
        Assert.True(GameState.RunIsLive, "still inside the 21st second");

        r.StepUntilTimer("22/21");
        r.Session.Step();
        Assert.True(r.Lost);
        Assert.True(DriveCar.camMoveCallingFromMainLevelUp);
        Assert.Equal(3, DriveCar.countForLevel);
        Assert.Equal(0f, r.Prefs.GetFloat(SavedKeys.Level));

        // The game-over request follows 0.4 s later.
        r.Session.Step(23);
        Assert.False(DataImplementer.instance!.isOver);
        r.Session.Step(2);
        Assert.True(DataImplementer.instance!.isOver);
        Assert.False(DriveCar.camMoveCallingFromMainLevelUp);
    }

    [Fact]
    public void The_last_road_end_with_one_box_too_few_loses_at_once()
    {
        var r = new Referee(road: 5, collect: 6, time: 24);
        // One second in, the limit of 24 is far off, so the loss can come just from having 5 of
        // the 6 boxes at the final road end.
        r.Session.Step(60);
        DriveCar.countForLevel = 5;
        healthBarCollectionText.collectBox = 5;
        r.Session.Step();
        Assert.True(r.Lost);
    }

    /// <summary>
    /// The finish is at 6 roads and 3 boxes are required. With both sides at 6 the race is lost, so
    /// the rival's arrival outranks the player's.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 3, false)]  // a rival reaches the finish first
    [InlineData(6, 6, 3, false)]  // the same frame: the rival wins the tie
    [InlineData(6, 5, 2, false)]  // first, but a box short
    [InlineData(6, 5, 3, true)]
    public void A_race_is_won_only_by_reaching_the_finish_first_with_the_boxes(int player, int rival, int boxes, bool won)
    {
        var r = new Referee(race: true, road: 6, collect: 3);
        Assert.False(r.Session.Shown("TimeUi"));
        Assert.True(r.Session.Shown("RaceInfo"));
        DriveCar.countForLevel = player;
        DriveCar.countRace4 = rival;
        healthBarCollectionText.collectBox = boxes;
        r.Session.Step();

        Assert.Equal(won, r.Won);
        Assert.False(DriveCar.canDrive);
        // The rival's count returns to 0 after a win and after a loss, even when the rival stood
        // at 5.
        Assert.Equal(0, DriveCar.countRace4);
        Assert.Equal(won ? 1f : 0f, r.Prefs.GetFloat(SavedKeys.Level));
    }

    [Fact]
    public void A_win_raises_the_saved_level_once_and_shows_the_level_up_menu_with_one_advert()
    {
        var r = new Referee(level: 4);
        DriveCar.countForLevel = 4;
        healthBarCollectionText.collectBox = 2;
        r.Session.Step();
        // Whatever the counters say afterwards, the run is no longer live.
        DriveCar.countForLevel = 4;
        r.Session.Step(59);
        Assert.False(r.Session.Shown("LevelUpMenu"));
        r.Session.Step();
        Assert.True(r.Session.Shown("LevelUpMenu"));
        Assert.True(Instantiation.canDeleteRoadAfterOver);
        Assert.False(DriveCar.camMoveForLevelComp);
        Assert.Equal(5f, r.Prefs.GetFloat(SavedKeys.Level));
        Assert.Equal(1, r.Sdk.FullScreenAdsShown);
        Assert.Contains("fullScreen Ad is Loaded", r.Session.LogLines);
        // Referee stored "yes" here. The change to "no" is what keeps the second level-up below
        // from asking for another advert.
        Assert.Equal("no", r.Prefs.GetString(SavedKeys.UpdateCallOnlyOneForAds));

        // A second level-up in the same scene load asks for no advert.
        r.Judge.StartRoutine(r.Judge.WaitForLevelUpMenu());
        r.Session.Step(90);
        Assert.Equal(1, r.Sdk.FullScreenAdsShown);
        Assert.Equal(5f, r.Prefs.GetFloat(SavedKeys.Level));
    }

    [Fact]
    public void A_win_before_the_advert_has_loaded_shows_none()
    {
        var r = new Referee(framesBeforeLive: 0);
        DriveCar.countForLevel = 4;
        healthBarCollectionText.collectBox = 2;
        // One step brings the verdict and 60 more bring the menu, too few for the advert to load.
        r.Session.Step(61);
        Assert.True(r.Session.Shown("LevelUpMenu"));
        Assert.Contains("fullScreen Ad not Loaded", r.Session.LogLines);
        Assert.Equal(0, r.Sdk.FullScreenAdsShown);
    }

    [Fact]
    public void Nothing_is_judged_while_the_run_is_not_live()
    {
        var r = new Referee();
        // The counters meet the goals and just the countdown flag is down, so two seconds without
        // a verdict, and a timer still at 0, are due to that flag.
        CountDownScript.start2ndScene = false;
        DriveCar.countForLevel = 4;
        healthBarCollectionText.collectBox = 2;
        r.Session.Step(120);
        Assert.False(r.Won);
        Assert.True(DriveCar.canDrive);
        Assert.Equal("0", r.Timer);
    }
}
