namespace Roadstorm.Tests;

public class ReplayDeterminismTests
{
    private const int RunsToRecord = 3;
    private const int MaxFrames = 60 * 60 * 15;

    private sealed record Recording(string Text, string[] Log, IReadOnlyList<(string, PreferenceType, string)> Progress, int RunLoads, long Frames);

    /// <summary>The autopilot plays from the main menu through several runs while an in-memory recorder listens.</summary>
    private static Recording RecordAutopilot()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        prefs.SetInt(SavedKeys.Missiles, 300);
        var session = GameSession.Start(new GameSessionOptions { Seed = 2024, Prefs = prefs });
        var recorder = ReplayRecorder.Start(session);
        var pilot = new Autopilot();
        var runLoads = 0;
        var loads = session.Runtime.Scenes.LoadsCompleted;
        while (session.Frame < MaxFrames && !pilot.LadderDone)
        {
            pilot.BeforeFrame(session);
            session.Step();
            var scenes = session.Runtime.Scenes;
            if (scenes.LoadsCompleted == loads) continue;
            loads = scenes.LoadsCompleted;
            if (scenes.ActiveSceneIndex == GameScenes.Run) runLoads++;
            // Back on the menu after the last run to record.
            else if (runLoads >= RunsToRecord) break;
        }
        return new Recording(recorder.ToText(), session.LogLines.ToArray(), prefs.Snapshot(), runLoads, session.Frame);
    }

    private static (string[] Log, IReadOnlyList<(string, PreferenceType, string)> Progress, long Frames) Play(string text)
    {
        var player = new ReplayPlayer(ReplayReader.Parse(text, "autopilot.txt"));
        player.PlayToEnd();
        return (player.Session.LogLines.ToArray(), player.Session.Prefs.Snapshot(), player.Session.Frame);
    }

    [Fact]
    public void Same_replay_played_twice_writes_the_same_log_and_ends_in_the_same_progress_as_the_run_it_recorded()
    {
        var recorded = RecordAutopilot();

        var first = Play(recorded.Text);
        var second = Play(recorded.Text);

        // The recording is of a real run: several runs of the game, with input and log lines.
        Assert.True(recorded.RunLoads >= RunsToRecord, $"the autopilot played {recorded.RunLoads} runs in {recorded.Frames} frames");
        Assert.Contains("\n0 ", "\n" + recorded.Text);
        Assert.Contains(" press Accelerate\n", recorded.Text);
        Assert.Contains(" tilt ", recorded.Text);
        Assert.NotEmpty(recorded.Log);
        Assert.Equal(recorded.Frames, first.Frames);

        Assert.Equal(first.Log, second.Log);
        Assert.Equal(first.Progress, second.Progress);
        Assert.Equal(recorded.Log, first.Log);
        Assert.Equal(recorded.Progress, first.Progress);
    }
}
