/*
 * Plays headless sessions with a recording or an input observer attached and checks what was
 * captured. A recording is started before the session's first step, follows the steps and inputs
 * in memory, and writes a file through SaveReplay or KeepBest. The tests read that file back with
 * ReplayReader and judge it by playing it or verifying its claim. Frame numbers are exact sums of
 * the steps taken, so adding or moving a step changes the expected values.
 */
using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The host's side of recordings in process: the pause menu's save and the held pedals, both
/// through the session's one input path. These start game sessions, so they share one class (the
/// game's class-level values are per process).
/// </summary>
[Collection(GameSessionCollection.Name)]
public class RunRecordingTests
{
    /// <summary>
    /// The fixed seed and the in-memory preferences give each call the same starting state,
    /// independent of values saved on the machine.
    /// </summary>
    private static GameSession RunSession()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("teachPlayer", 100);
        prefs.SetInt("missiles", 10);
        prefs.SetInt("road", 6);
        prefs.SetFloat("time", 120);
        return GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Seed = 17, Prefs = prefs, SurviveBehaviourErrors = true });
    }

    /// <summary>
    /// Proves the saved file by playing it in a new session, which must log the same lines and end
    /// in the same scene.
    /// </summary>
    [Fact]
    public void Saving_the_replay_of_this_run_writes_a_file_in_the_data_folder_that_plays_the_same_run()
    {
        using var dir = new DataDir();
        var log = new EngineLog();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var session = RunSession();
        // With no record path the run is held in memory, and the folder gets its single file only
        // from SaveReplay.
        using var recording = RunRecording.Start(session, recordPath: null, keepInMemory: true, log, TextWriter.Null);
        Assert.NotNull(recording);
        session.Step(240);
        session.Press(RunControls.Accelerate);
        session.Step(20);
        session.Tilt = 0.5f;
        session.Tap(RunControls.Fire);
        session.Step(10);
        session.Tilt = 0f;
        session.Release(RunControls.Accelerate);
        // Back goes in as an input like the pedals, so the replay carries it and also ends in the
        // menu.
        session.Apply(InputEvent.Call(HostCalls.Back));
        session.Step(5);
        // The copy is taken before the save, so the comparison covers just the lines logged during
        // the run.
        var gameLog = session.LogLines.ToArray();

        var line = recording.SaveReplay(dir.Path);

        var path = Assert.Single(Directory.GetFiles(RunRecording.FolderIn(dir.Path)));
        Assert.Equal($"Replay saved to {path}", line);
        Assert.Contains(line, logged.Lines);
        var replay = ReplayReader.ReadFile(path);
        // The steps add up to 240 + 20 + 10 + 5 = 275.
        Assert.Equal(275, replay.EndFrame);
        Assert.Equal(
            [InputKind.Press, InputKind.Tilt, InputKind.Tap, InputKind.Tilt, InputKind.Release, InputKind.Call],
            replay.Events.Select(e => e.Input.Kind));
        // The player needs the same error setting as RunSession, so that a behaviour's error is
        // handled alike in both runs.
        var player = new ReplayPlayer(replay, o => o with { SurviveBehaviourErrors = true });
        player.PlayToEnd();
        Assert.Equal(gameLog, player.Session.LogLines);
        Assert.Equal(GameScenes.Menu, player.Session.Runtime.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// A failed write must come back as a line of text for the player and not as an exception.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_be_written_says_why()
    {
        using var dir = new DataDir();
        // A file already holding the folder's name keeps the folder from being created.
        File.WriteAllText(RunRecording.FolderIn(dir.Path), "a file where the replays folder should be");
        var session = RunSession();
        using var recording = RunRecording.Start(session, null, keepInMemory: true, new EngineLog(), TextWriter.Null)!;
        session.Step(3);

        Assert.StartsWith("Could not save the replay: ", recording.SaveReplay(dir.Path));
    }

    /// <summary>
    /// Follows one recording through both ways a best run reaches the disk: when its claim comes
    /// in, and when the recording is closed first.
    /// </summary>
    [Fact]
    public void A_new_best_keeps_its_replay_once_its_claim_is_in_and_the_replay_proves_it()
    {
        using var dir = new DataDir();
        var log = new EngineLog();
        var session = GameSession.Start(new GameSessionOptions { Seed = 7, SurviveBehaviourErrors = true, CaptureLog = false });
        using (var recording = RunRecording.Start(session, null, keepInMemory: true, log, TextWriter.Null)!)
        {
            var pilot = new Autopilot();
            void Play(int frames)
            {
                for (var i = 0; i < frames; i++)
                {
                    // The pilot acts before the step, so its input belongs to the frame about to
                    // run.
                    pilot.BeforeFrame(session);
                    session.Step();
                }
            }
            // The seed's first run is won at about frame 1260 and claimed at 1270.
            Play(1200);
            // At frame 1200 the claim is still to come, so this only asks for the replay to be
            // kept; the file must not exist yet.
            recording.KeepBest(0, dir.Path);
            var best = RunRecording.BestPath(dir.Path, 0);
            Assert.False(File.Exists(best));
            // This runs to frame 1300, past the claim at 1270. Level index 0 is level 1 in the
            // claim and in the file name.
            Play(100);
            var kept = ReplayReader.ReadFile(best);
            Assert.Equal(1, Assert.Single(kept.Claims).Level);
            Assert.True(ClaimVerification.Verify(kept).Verified);

            // A later best of the level takes its place; closing before the claim keeps the run as it stands.
            recording.KeepBest(0, dir.Path);
            // The session stands at 1350 when the using block ends, and disposing the recording
            // writes the run up to there. The file is therefore read only after the block.
            Play(50);
        }
        var last = ReplayReader.ReadFile(RunRecording.BestPath(dir.Path, 0));
        Assert.Equal(1350, last.EndFrame);
        // A single file shows that the second best replaced the first.
        Assert.Equal("best-level-1.txt", Path.GetFileName(Assert.Single(Directory.GetFiles(RunRecording.FolderIn(dir.Path)))));
    }

    /// <summary>
    /// HeldControl turns a state reported again and again into one press and one release, and holds
    /// back a release that cannot be delivered yet.
    /// </summary>
    [Fact]
    public void A_held_pedal_is_pressed_and_released_through_the_session_even_when_let_go_off_screen()
    {
        var session = RunSession();
        var seen = new List<(long, InputEvent)>();
        session.AddInputObserver(new Observer(seen));
        var pedal = new HeldControl(RunControls.Accelerate);
        session.Step(240);

        pedal.Update(session, down: true);
        // A repeated down must not press again.
        pedal.Update(session, down: true);
        session.Step(5);
        // The button is looked up while it is still active, and kept so the test can show it again
        // later.
        var button = session.FindButton(RunControls.Accelerate)!;
        button.GameObject.SetActive(false);
        // Let go at frame 245 while the button is hidden: nothing reaches the observer yet.
        pedal.Update(session, down: false);
        session.Step(5);
        button.GameObject.SetActive(true);
        // With the button back, the next update delivers the release, at frame 240 + 5 + 5 = 250.
        // The update after it must add nothing.
        pedal.Update(session, down: false);
        pedal.Update(session, down: false);

        Assert.Equal([(240L, InputEvent.Press(RunControls.Accelerate)), (250L, InputEvent.Release(RunControls.Accelerate))], seen);
    }

    /// <summary>
    /// Writes into the list the test owns, pairing each input with the frame the session reports
    /// for it.
    /// </summary>
    private sealed class Observer(List<(long, InputEvent)> seen) : IInputObserver
    {
        public void OnInput(long frame, in InputEvent input) => seen.Add((frame, input));
    }
}
