/*
 * Tests that a recorded run can be reproduced exactly. RecordAutopilot lets the autopilot play a
 * seeded session while a ReplayRecorder listens, and Play feeds the resulting text to a new
 * ReplayPlayer. Log lines and saved progress must then agree between two playbacks and with the
 * recording. Anything in the game that draws on a source outside the seed, the progress and the
 * input can break this.
 */
namespace Roadstorm.Tests;

public class ReplayDeterminismTests
{
    private sealed record Recording(string Text, string[] Log, IReadOnlyList<(string, PreferenceType, string)> Progress, int RunLoads, long Frames);

    /// <summary>
    /// The autopilot plays while an in-memory recorder listens: from the main menu through several
    /// runs, or in the run scene until its run is over, within a frame budget.
    /// </summary>
    private static Recording RecordAutopilot(int startScene, int runsToRecord, int maxFrames)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        prefs.SetInt(SavedKeys.Missiles, 300);
        var session = GameSession.Start(new GameSessionOptions { Seed = 2024, Prefs = prefs, StartScene = startScene });
        var recorder = ReplayRecorder.Start(session);
        var pilot = new Autopilot();
        // A session that starts in the run scene is already in its first run, and the loop counts
        // only loads completed after this point, so that run is counted here.
        var runLoads = startScene == GameScenes.Run ? 1 : 0;
        var loads = session.Runtime.Scenes.LoadsCompleted;
        while (session.Frame < maxFrames && !pilot.LadderDone)
        {
            pilot.BeforeFrame(session);
            session.Step();
            var scenes = session.Runtime.Scenes;
            var runOver = session.FindButton(RunControls.GameOverBack) is not null || session.FindButton(RunControls.LevelUpBack) is not null;
            // Tested while the final run's closing screen is still up, before the autopilot can
            // leave it. With three runs asked for from the menu, the loop goes on through the
            // first two endings and stops at the third, unless the frame budget or the ladder ends
            // it sooner.
            if (runOver && runLoads >= runsToRecord) break;
            if (scenes.LoadsCompleted == loads) continue;
            loads = scenes.LoadsCompleted;
            if (scenes.ActiveSceneIndex == GameScenes.Run) runLoads++;
        }
        return new Recording(recorder.ToText(), session.LogLines.ToArray(), prefs.Snapshot(), runLoads, session.Frame);
    }

    private static (string[] Log, IReadOnlyList<(string, PreferenceType, string)> Progress, long Frames) Play(string text)
    {
        var player = new ReplayPlayer(ReplayReader.Parse(text, "autopilot.txt"));
        player.PlayToEnd();
        return (player.Session.LogLines.ToArray(), player.Session.Prefs.Snapshot(), player.Session.Frame);
    }

    /// <summary>
    /// The budgets are 54000 frames from the menu and 5400 in the run scene; they bound the loop if
    /// the autopilot never finishes.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Menu, 3, 60 * 60 * 15)]
    [InlineData(GameScenes.Run, 1, 60 * 90)]
    public void Same_replay_played_twice_writes_the_same_log_and_ends_in_the_same_progress_as_the_run_it_recorded(int startScene, int runs, int maxFrames)
    {
        var recorded = RecordAutopilot(startScene, runs, maxFrames);

        var first = Play(recorded.Text);
        var second = Play(recorded.Text);

        // The recording is of a real run: several runs of the game, with input and log lines.
        Assert.True(recorded.RunLoads >= runs, $"the autopilot played {recorded.RunLoads} runs in {recorded.Frames} frames");
        Assert.Contains(" press Accelerate\n", recorded.Text);
        Assert.NotEmpty(recorded.Log);
        Assert.Equal(recorded.Frames, first.Frames);

        // Playback is compared with playback first, so a failure here points to the replay itself
        // being unstable, and a failure only further down to a difference between recording and
        // playing.
        Assert.Equal(first.Log, second.Log);
        Assert.Equal(first.Progress, second.Progress);
        Assert.Equal(recorded.Log, first.Log);
        Assert.Equal(recorded.Progress, first.Progress);
    }
}
