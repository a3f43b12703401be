/*
 * Checks that ReplayRace.Prepare turns a recorded replay into a race against its own first run, or
 * returns null with a reason. Each test takes a replay from the shared recording, from
 * hand-written text or from a run it records itself, then compares the result with what a plain
 * play or the menu choice gave. Game values are class-level and shared by the sessions, so each
 * test captures them just before Prepare and checks afterwards that they still match.
 */
namespace Roadstorm.Tests;

/// <summary>
/// xUnit builds this class anew for each test but hands over one ClaimedRecording, so the recording
/// is shared while each test parses its own replay.
/// </summary>
public class ReplayRaceTests(ClaimedRecording recording) : IClassFixture<ClaimedRecording>
{
    [Fact]
    public void The_ghost_is_the_first_runs_car_and_the_race_starts_on_that_level_from_the_progress_the_run_began_with()
    {
        var replay = recording.Parse();
        // What a straight play shows: the car on each live frame of the first run, and the progress as its car came on.
        var player = new ReplayPlayer(replay, o => o with { CaptureLog = false });
        var live = new List<Vector3>();
        IReadOnlyList<(string, PreferenceType, string)>? atStart = null;
        while (player.StepFrame())
        {
            var runtime = player.Session.Runtime;
            var car = runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
            if (car is null) continue;
            // Set once, on the first frame that has a car, which is before the run need be live;
            // later changes to the store do not reach the comparison.
            atStart ??= runtime.Prefs.Snapshot();
            // Frames before the run goes live are skipped, and the first one after it that is not
            // live ends the loop, so a later run in the recording adds nothing.
            if (GameState.RunIsLive) live.Add(car.Position);
            else if (live.Count > 0) break;
        }
        var outer = GameSession.Start(new GameSessionOptions { Seed = 11 });
        outer.Step(20);
        var outerValues = GameState.Capture();

        var race = ReplayRace.Prepare(replay, out var problem);

        Assert.Null(problem);
        Assert.NotNull(race);
        Assert.True(outerValues.MatchesCurrent(), "preparing the race changed the shown session's values");
        Assert.Equal(recording.Claims[0].Level, race.ShownLevel);
        Assert.Equal(live, race.Ghost.Positions.Take(live.Count));
        // The ghost holds one frame more than the live ones, which is why the positions above are
        // compared only up to live.Count.
        Assert.Equal(live.Count + 1, race.Ghost.Frames);

        var options = race.Options();
        Assert.Equal((GameScenes.Run, replay.Header.Seed, true), (options.StartScene, options.Seed, options.Config.NoAds));
        Assert.Equal(atStart, options.Prefs!.Snapshot());
        // Each race gets its own copy: a run played on one leaves the next as it was.
        options.Prefs.SetInt(SavedKeys.Missiles, 1);
        Assert.Equal(atStart, race.Options().Prefs!.Snapshot());
    }

    [Theory]
    [InlineData("menu only", "the replay has no run to race")]
    [InlineData("bad control", "line 6: control 'Fire' is not on screen")]
    public void A_replay_with_no_run_to_race_says_why(string kind, string why)
    {
        var text = kind == "menu only"
            ? ReplayTexts.Of(ReplayTexts.Header(scene: "Menu"), "end 200")
            : ReplayTexts.Of(ReplayTexts.Header(scene: "Menu"), "10 tilt 0.5", "12 tap Fire", "end 200");
        var outerValues = GameState.Capture();

        Assert.Null(ReplayRace.Prepare(ReplayReader.Parse(text, "race.txt"), out var problem));

        Assert.Contains(why, problem);
        Assert.True(outerValues.MatchesCurrent());
    }

    [Theory]
    [InlineData(MenuControls.SelectCar1, 1, "YellowCar")]
    [InlineData(MenuControls.SelectCar2, 2, "WhiteCar")]
    [InlineData(MenuControls.SelectCar3, 3, "RedCar")]
    public void The_race_is_driven_in_the_car_the_replays_run_was_driven_in_and_the_shown_sessions_car_stays_its_own(string pick, int car, string model)
    {
        var replay = ReplayReader.Parse(RunInCar(pick), "car.txt");
        var outer = GameSession.Start(new GameSessionOptions { Seed = 11, CaptureLog = false });
        outer.Step(5);
        // Picks a car other than the replay's (1 gives 2, 2 gives 3, 3 gives 1), so a leaked
        // choice would show. It must come before the capture.
        MenuDataHandler.carsel = 1 + car % 3;
        var outerValues = GameState.Capture();

        var race = ReplayRace.Prepare(replay, out var problem);
        Assert.Null(problem);
        Assert.Equal(car, race!.Ghost.Car);
        var options = race.Options();
        var saved = options.Prefs!.Snapshot();
        // The car choice and model are read inside the callback, while the guest session is
        // current; after it the outer session's values are expected back.
        var (chosen, driven) = new SideSession().Run(() =>
        {
            var guest = GameSession.Start(options);
            guest.Step(3);
            return (MenuDataHandler.carsel, guest.Runtime.FindWithTag(GameTags.Player)?.Name);
        });

        Assert.Equal((car, model), (chosen, driven));
        Assert.True(outerValues.MatchesCurrent(), "racing changed the shown session's values (its car among them)");
        // The car is no saved key: the race's progress is the run's, car or not.
        Assert.Equal(saved, race.Options().Prefs!.Snapshot());
    }

    // A run from the menu in the car picked: PLAY, the car, the briefing's PLAY, then a second live.
    private static string RunInCar(string pick)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100f);
        var session = GameSession.Start(new GameSessionOptions { Seed = 7, CaptureLog = false, Prefs = prefs });
        // Recording starts before the first tap, so the menu choices, the car among them, are part
        // of the replay.
        var recorder = ReplayRecorder.Start(session);
        // The tap is tried again until it succeeds, for up to 600 frames per control, since each
        // control comes up only after the one before it.
        foreach (var control in new[] { MenuControls.Play, pick, MenuControls.MissionPlay })
            Assert.True(session.StepUntil(() => session.Tap(control), 600), $"{control} never came up");
        Assert.True(session.StepUntil(() => GameState.RunIsLive, 900), "the run never went live");
        session.Step(60);
        return recorder.ToText();
    }
}
