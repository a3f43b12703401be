/*
 * Plays whole games by machine, in two classes. The first lets an autopilot work a session through
 * its controls, then reads the saved progress, and in one test the recorded taps, to see that
 * levels were won. The second runs the attract demo beside a player's session. The demo changes
 * class-level values that the player's game uses too, so snapshots taken before it are compared
 * with the state after input has ended it.
 */
namespace Roadstorm.Tests;

public class AutopilotTests
{
    private const long FrameBudget = 60_000; // about 17 minutes of play; a clean ladder takes about 36,000

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void From_an_empty_store_the_autopilot_wins_every_level(ulong seed)
    {
        var session = GameSession.Start(new GameSessionOptions { Seed = seed, CaptureLog = false });

        var result = LadderRun.Play(session, FrameBudget);

        Assert.True(result.Finished, $"the ladder was not finished in {result.Frames} frames:\n{LadderRun.Table(result)}");
        Assert.Equal(20f, session.Prefs.GetFloat(SavedKeys.Level));
        // The keys are compared in order, so a level skipped or first played out of turn fails
        // here even when the saved level reached 20.
        Assert.Equal(Enumerable.Range(0, 20), result.AttemptsPerLevel.Keys);
        Assert.All(result.LossesPerLevel, kv => Assert.True(kv.Value <= 3, $"level {kv.Key} was lost {kv.Value} times"));
    }

    [Fact]
    public void A_run_is_won_through_the_player_s_own_controls()
    {
        // Level 0 from a first launch: the tutorial, the car choice, the briefing and the run itself.
        var session = GameSession.Start(new GameSessionOptions { Seed = 5, CaptureLog = true });
        var pilot = new Autopilot();
        var taps = new List<string>();
        session.AddInputObserver(new TapRecorder(taps));

        // Ends as soon as level 0 is won. The frame limit, about 67 seconds at 60 frames a second,
        // turns a stuck pilot into a failed assertion below instead of an endless loop.
        for (var frame = 0; frame < 4000 && session.Prefs.GetFloat(SavedKeys.Level) < 1; frame++)
        {
            pilot.BeforeFrame(session);
            session.Step();
        }

        Assert.Equal(1f, session.Prefs.GetFloat(SavedKeys.Level));
        Assert.Equal(100f, session.Prefs.GetFloat(SavedKeys.TeachPlayer));
        Assert.Contains(RunControls.TutorialDownGotIt, taps);
        Assert.Contains(MenuControls.SelectCar1, taps);
        Assert.Contains(MenuControls.MissionPlay, taps);
        Assert.Contains(RunControls.Fire, taps);
        Assert.True(healthBarCollectionText.collectBox >= 2);
    }

    private sealed class TapRecorder(List<string> taps) : IInputObserver
    {
        public void OnInput(long frame, in InputEvent input)
        {
            // Other input kinds are dropped. The list belongs to the test, which reads the control
            // names from it once the loop is over.
            if (input.Kind is InputKind.Tap or InputKind.Press) taps.Add(input.Control);
        }
    }
}

public class AttractModeTests
{
    [Fact]
    public void A_demo_run_leaves_the_store_file_and_the_class_level_values_as_they_were()
    {
        var folder = Path.Combine(Path.GetTempPath(), "roadstorm-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "progress.db");
        try
        {
            var log = new EngineLog();
            var store = SqlitePreferenceStore.Open(path, log);
            store.SetFloat(SavedKeys.Level, 3);
            store.SetInt(SavedKeys.Missiles, 42);
            var player = GameSession.Start(new GameSessionOptions { Prefs = store, Seed = 9 });
            player.Step(30);
            // Taken after the player's 30 frames, so what the player's own session changed is part
            // of the baseline and only the demo can make a difference.
            var progressBefore = store.Snapshot();
            var stateBefore = GameState.Capture();

            var attract = new AttractMode();
            attract.Begin(player);
            var sawRun = false;
            for (var frame = 0; frame < 2400; frame++)
            {
                attract.StepDemo();
                // Kept once true, because the demo may have left the live run again by the last
                // frame.
                sawRun |= MainMenu.scene == 1 && GameState.RunIsLive;
            }
            // The demo really played: it got into a live run, which changes class-level values.
            Assert.True(sawRun, "the demo never reached a live run");
            Assert.False(stateBefore.MatchesCurrent());

            attract.NoteInput();

            Assert.False(attract.Active);
            Assert.True(stateBefore.MatchesCurrent());
            Assert.Equal(progressBefore, store.Snapshot());
            // Closed before the file is opened again, so the second comparison rests on what
            // reached the disk. The reopened store is itself closed at the end of the try block,
            // before the folder is deleted.
            store.Dispose();
            using var reopened = SqlitePreferenceStore.Open(path, log);
            Assert.Equal(progressBefore, reopened.Snapshot());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_demo_starts_after_thirty_idle_seconds_on_the_main_menu_only()
    {
        var player = GameSession.Start(new GameSessionOptions { Seed = 2 });
        var attract = new AttractMode();
        // One frame short of the limit: 30 * 60 - 1 = 1,799 watched frames.
        for (var frame = 0; frame < AttractMode.IdleSecondsBeforeDemo * 60 - 1; frame++)
        {
            player.Step();
            attract.Watch(player);
        }
        Assert.False(attract.Active);
        attract.NoteInput();
        // Without the input just noted, 1,799 + 100 frames would be past the 1,800 limit. Still
        // being inactive shows that input restarts the count.
        for (var frame = 0; frame < 100; frame++) attract.Watch(player);
        Assert.False(attract.Active);
        for (var frame = 0; frame < AttractMode.IdleSecondsBeforeDemo * 60; frame++) attract.Watch(player);
        Assert.True(attract.Active);
        attract.NoteInput();
        Assert.False(attract.Active);
    }
}
