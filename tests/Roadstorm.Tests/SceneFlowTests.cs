/*
 * Plays the headless game through its screens, from the menu over car selection, briefing and
 * loading to the run, its result menu and back, and checks what each step resets, saves or keeps.
 * ToTheRun brings a session into the real run scene, WinTheRun or LoseTheRun ends the run, and the
 * test then taps replay or back. Two kinds of state are watched: static counters and flags such as
 * DriveCar.countForLevel, which the buttons have to reset, and the preference store, which
 * outlives a session. Starting a second session on the same store therefore acts as a new launch
 * of the game.
 */
namespace Roadstorm.Tests;

public class SceneFlowTests
{
    /// <summary>
    /// StepUntil reports a timeout by returning false, so the result is asserted here; otherwise a
    /// run stuck in its countdown would only show up later as a puzzling failure.
    /// </summary>
    private static void StepUntilLive(GameSession session) =>
        Assert.True(session.StepUntil(() => GameState.RunIsLive, 600), "the run never went live");

    /// <summary>Wins the real run as soon as it is live: the counters meet the briefed mission.</summary>
    private static void WinTheRun(GameSession session)
    {
        // Wait first, then set the counters: the run is judged only against what they hold while
        // it is being played.
        StepUntilLive(session);
        // The targets come from the preferences, so the helper wins whatever mission was briefed;
        // for level 1 the briefing shows 4 roads and 2 boxes.
        DriveCar.countForLevel = session.Prefs.GetInt(SavedKeys.Road);
        healthBarCollectionText.collectBox = session.Prefs.GetInt(SavedKeys.Collect);
        Assert.True(session.StepUntil(() => session.Shown("LevelUpMenu"), 120), "the level-up menu never came");
    }

    /// <summary>Loses the real run as soon as it is live: the car runs into a crate.</summary>
    private static void LoseTheRun(GameSession session)
    {
        StepUntilLive(session);
        // The Finish tag is what makes this touch end the run. The crate is never added to the
        // scene; handing it straight to the trigger method is enough.
        session.Runtime.FindWithTag(GameTags.Player)!.Get<DriveCar>()!.OnTriggerEnter(new GameObject("Crate", GameTags.Finish));
        Assert.True(session.StepUntil(() => session.Shown("GameOverMenu"), 120), "the game-over menu never came");
        // The flag is down even with the game-over menu on screen, so it cannot be read as a sign
        // that the run was lost.
        Assert.False(MainLevelUp.gameOverBool);
    }

    /// <summary>
    /// The taps have to come in this order, since each one opens the screen that holds the next
    /// control and TapOrFail fails on a control that is not on screen. The caller keeps the store
    /// and can preset a level in it or reuse it for a second launch.
    /// </summary>
    private static GameSession ToTheRun(MemoryPreferenceStore store, string car = MenuControls.SelectCar2)
    {
        // Past the tutorial, so the run goes live after its countdown.
        store.SetFloat(SavedKeys.TeachPlayer, 100);
        var session = ShellTestKit.Menu(store, standInRun: false);
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(car);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        return session;
    }

    [Fact]
    public void The_first_start_gives_600_missiles_and_later_starts_leave_the_stock_alone()
    {
        var store = new MemoryPreferenceStore();
        // Both sessions in this test share one store, so the first is a fresh install and the
        // second a later start.
        var first = ShellTestKit.Menu(store);
        Assert.Equal(600, store.GetInt(SavedKeys.Missiles));
        Assert.Equal(100f, store.GetFloat(SavedKeys.GiveMissiles));
        Assert.Equal(0, MainMenu.scene);
        Assert.Equal(1, MenuDataHandler.carsel);
        Assert.True(first.Runtime.FindObjectOfType<AudioManager>()!.sounds[0].source!.IsPlaying);

        // Zero is the telling case: a start that looked only at the stock would take it for a new
        // player's and hand out 600 again.
        store.SetInt(SavedKeys.Missiles, 0);
        ShellTestKit.Menu(store);
        Assert.Equal(0, store.GetInt(SavedKeys.Missiles));
    }

    [Fact]
    public void Car_selection_briefing_play_loading_and_run()
    {
        var store = new MemoryPreferenceStore();
        var session = ShellTestKit.Menu(store, standInRun: false);
        Assert.Equal("LEVEL 1 / 20", session.Text("LevelLabel"));

        session.TapOrFail(MenuControls.Play);
        Assert.True(session.Shown("CarSelection"));
        session.TapOrFail(MenuControls.SelectCar2);
        Assert.Equal(2, MenuDataHandler.carsel);
        Assert.False(session.Shown("CarSelection"));
        Assert.True(session.Shown("Mission"));
        // The leading spaces belong to the label texts, so a change in padding fails here as well.
        Assert.Equal(("  4", "21", " 2"), (session.Text("roadText"), session.Text("timeText"), session.Text("BoxAcheiveText")));

        // Dirties the static run state with values that differ from the expected ones, so the
        // tuple below shows that the mission's play button resets each of them.
        DriveCar.canDrive = false;
        DriveCar.countForLevel = 3;
        DriveCar.countRace5 = 2;
        DriveCar.speed = 250;
        healthBarCollectionText.collectBox = 4;
        MainLevelUp.gameOverBool = true;
        session.TapOrFail(MenuControls.MissionPlay);
        Assert.True(session.Shown("Loading"));
        Assert.False(session.Shown("Mission"));
        Assert.True(DriveCar.canDrive);
        Assert.Equal((0, 0, 0f, 0, false), (DriveCar.countForLevel, DriveCar.countRace5, DriveCar.speed, healthBarCollectionText.collectBox, MainLevelUp.gameOverBool));
        // Three frames into the load the bar must be partly filled, which shows that loading is
        // spread over frames and the bar follows it.
        session.Step(3);
        Assert.InRange(session.Object("LoadingBar").Get<FillImage>()!.FillAmount, 0.1f, 0.9f);

        session.StepUntilScene(GameScenes.Run);
        Assert.Equal(2, MenuDataHandler.carsel);
        // The same 4 that the briefing showed as roadText, so the mission has reached the run's
        // referee.
        Assert.Equal(4, MainLevelUp.instance!.roadComplete);
        Assert.True(MainLevelUp.instance.IsAlive());
    }

    [Fact]
    public void Loading_a_level_from_the_main_menu_logs_its_progress_and_hides_the_banner()
    {
        var session = ShellTestKit.Menu(standInRun: false);
        // The banner appears only after the advertising SDK has had its load frames, and it has to
        // be up before hiding it can be tested.
        session.Step(OfflineAdvertisingSdk.LoadFrames);
        Assert.True(session.Shown("AdBannerStrip"));
        // Drops the start-up lines, so the progress read below belongs to this load alone.
        session.ClearLog();
        session.Runtime.FindObjectOfType<MainMenu>()!.LoadLevel(GameScenes.Run);
        session.Step();
        Assert.False(session.Shown("AdBannerStrip"));
        session.StepUntilScene(GameScenes.Run);
        // Each progress line is a number with "main menu" directly behind it: "0.5main menu" loses
        // its last nine characters and parses as 0.5. The invariant culture keeps the decimal
        // point independent of the machine's settings.
        var progress = session.LogLines.Where(l => l.EndsWith("main menu")).Select(l => float.Parse(l[..^"main menu".Length], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(progress.Count > 5);
        // A list equal to its own sorted copy never falls; repeated values are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.InRange(progress[^1], 0.999f, 1f);
    }

    [Fact]
    public void Replay_from_the_level_up_menu_steps_the_won_level_back()
    {
        var store = new MemoryPreferenceStore();
        var session = ToTheRun(store);
        WinTheRun(session);
        Assert.Equal(1f, session.Level());

        // The run scene is already active and the replay loads it again, so the scene index cannot
        // show when the load is done. The count of finished loads can, and it is read before the
        // tap.
        var loads = session.Runtime.Scenes.LoadsCompleted;
        session.TapOrFail(RunControls.LevelUpReplay);
        Assert.Equal(0f, session.Level());
        Assert.False(MainLevelUp.gameOverBool);
        Assert.Equal((0, 0, 0f), (DriveCar.countForLevel, healthBarCollectionText.collectBox, DriveCar.speed));
        Assert.True(session.Shown("Loading"));
        Assert.True(session.StepUntil(() => session.Runtime.Scenes.LoadsCompleted == loads + 1, 120));
        session.Step();
        Assert.Equal(GameScenes.Run, session.Runtime.Scenes.ActiveSceneIndex);

        // The replay plays the same mission; winning it raises the level again.
        WinTheRun(session);
        // Winning took the level from 0 to 1 and replay put it back to 0, so a second win gives 1
        // again and not 2.
        Assert.Equal(1f, session.Level());
    }

    [Fact]
    public void Back_from_the_level_up_menu_goes_to_the_menu_and_the_next_mission()
    {
        var store = new MemoryPreferenceStore();
        var session = ToTheRun(store);
        WinTheRun(session);

        session.TapOrFail(RunControls.LevelUpBack);
        // The menu is active as soon as the tap's own frame is over, unlike the way into the run,
        // which goes through a loading screen.
        Assert.Equal(GameScenes.Menu, session.Runtime.Scenes.ActiveSceneIndex);
        Assert.True(DriveCar.canDrive);
        Assert.False(MainLevelUp.gameOverBool);
        Assert.Equal(0, DriveCar.countForLevel);
        Assert.Equal(1f, session.Level());

        session.Step();
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        // Level 1 is a race mission, so its briefing opens on a different panel from level 0's.
        Assert.True(session.Shown("MissionRace"));
        Assert.Equal(6, store.GetInt(SavedKeys.Road));
    }

    [Fact]
    public void Replay_from_the_game_over_menu_keeps_the_level_and_the_rival_counters()
    {
        var store = new MemoryPreferenceStore();
        var session = ToTheRun(store);
        LoseTheRun(session);
        // The crash zeroes the rival counters, once per frame the crash lasted (a fraction of a second
        // after the menu is up); the replay button itself must leave them alone.
        session.Step(30);
        // A non-zero value set after the crash has finished its own resets, so only the replay
        // button could still clear it.
        DriveCar.countRace2 = 3;

        session.TapOrFail(RunControls.GameOverReplay);
        Assert.Equal(0f, session.Level());
        Assert.Equal((0, 0), (DriveCar.countForLevel, healthBarCollectionText.collectBox));
        Assert.Equal(3, DriveCar.countRace2);
        Assert.True(DriveCar.canDrive);
        // Read after the tap, which works because the load goes on for longer than the single
        // frame that TapOrFail steps.
        var loads = session.Runtime.Scenes.LoadsCompleted;
        Assert.True(session.StepUntil(() => session.Runtime.Scenes.LoadsCompleted == loads + 1, 120));
    }

    [Fact]
    public void Back_from_the_game_over_menu_on_a_shifted_level_keeps_it_through_a_quit()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat(SavedKeys.Level, 10);
        var session = ToTheRun(store);
        Assert.Equal(10f, session.Level());
        Assert.Equal(26f, store.GetFloat(SavedKeys.Time));
        LoseTheRun(session);

        session.TapOrFail(RunControls.GameOverBack);
        Assert.Equal(GameScenes.Menu, session.Runtime.Scenes.ActiveSceneIndex);
        Assert.True(LevelUp.canLevelIncrease);
        Assert.Equal(10f, session.Level());
        Assert.Equal(0, DriveCar.countForLevel);
        session.Step();
        // The saved level counts from 0 and the label from 1, so a stored 10 reads as LEVEL 11.
        Assert.Equal("LEVEL 11 / 20", session.Text("LevelLabel"));

        // Quit here, launch again: the same level, the same mission.
        var next = ToTheRun(store);
        Assert.Equal(10f, next.Level());
        Assert.Equal(26f, store.GetFloat(SavedKeys.Time));
    }

    [Fact]
    public void Every_menu_start_hands_the_start_count_to_the_rate_prompt()
    {
        var store = new MemoryPreferenceStore();
        var prompt = new CountingPrompt();
        store.SetFloat(SavedKeys.TeachPlayer, 100);
        // The prompt is registered as a service while the session is being set up, early enough to
        // receive the very first menu start.
        var session = ShellTestKit.Menu(store, rt => rt.Services.Set<IRatePrompt>(prompt), standInRun: false);
        Assert.Equal([1], prompt.Counts);
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        LoseTheRun(session);
        session.TapOrFail(RunControls.GameOverBack);
        session.Step();
        // Coming back from a run counts as another menu start, even within one session, and the
        // stored counter agrees.
        Assert.Equal([1, 2], prompt.Counts);
        Assert.Equal(2, store.GetInt(SavedKeys.GameOpenCounter));
    }

    [Fact]
    public void The_real_run_scene_starts_from_the_menu_is_judged_and_returns_to_the_menu()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat(SavedKeys.TeachPlayer, 100);
        // As the shipped game runs, so a behaviour error is counted at the end instead of thrown.
        var session = ShellTestKit.Menu(store, standInRun: false, surviveErrors: true);
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar3);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        Assert.Equal(3, MenuDataHandler.carsel);
        Assert.True(session.StepUntil(() => GameState.RunIsLive, 600), "the run never went live");
        // The 21 after the slash is the time limit shown in the first level's briefing.
        Assert.True(session.StepUntil(() => session.Text("Timer") == "1/21", 120));

        // Left alone, the run ends one way or the other well within the time limit and a bit.
        Assert.True(session.StepUntil(() => session.IsVisible("GameOverMenu") || session.IsVisible("LevelUpMenu"), 60 * 40));
        session.TapOrFail(session.IsVisible("GameOverMenu") ? RunControls.GameOverBack : RunControls.LevelUpBack);
        Assert.Equal(GameScenes.Menu, session.Runtime.Scenes.ActiveSceneIndex);
        session.Step(10);
        Assert.Equal(0, session.Runtime.ErrorCount);
    }

    /// <summary>
    /// Records the count passed to each Init call instead of prompting, so a test sees both how
    /// often it was called and with what.
    /// </summary>
    private sealed class CountingPrompt : IRatePrompt
    {
        public List<int> Counts { get; } = new();
        public void Init(int startCount) => Counts.Add(startCount);
    }
}
