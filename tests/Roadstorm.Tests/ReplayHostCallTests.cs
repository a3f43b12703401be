/*
 * Checks that leaving a run through a host call survives a round trip from live session to text
 * and back. The first test records a run, parses the recorder's text and plays it in a new
 * session, then compares scene, log and saved progress. The second shows the refusal of the same
 * call outside a run, once live and once in a hand-written replay.
 */
namespace Roadstorm.Tests;

/// <summary>The pause menu's "Main menu" is a host call: recorded as `<frame> call back` and played back at its frame.</summary>
public class ReplayHostCallTests
{
    private static MemoryPreferenceStore Progress()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        prefs.SetInt(SavedKeys.Missiles, 20);
        prefs.SetInt(SavedKeys.Road, 6);
        prefs.SetFloat(SavedKeys.Time, 120);
        return prefs;
    }

    [Fact]
    public void A_run_left_through_the_host_call_records_it_and_plays_back_exactly()
    {
        var session = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Seed = 21, Prefs = Progress(), SurviveBehaviourErrors = true });
        var recorder = ReplayRecorder.Start(session);
        // 240 frames take the run past its 210-frame countdown, so the accelerator press that
        // follows counts.
        session.Step(240);
        Assert.True(session.Press(RunControls.Accelerate));
        session.Step(60);
        // The host lets go of what it held when its pause menu opens, then leaves the run.
        Assert.True(session.Release(RunControls.Accelerate));
        // The frame is now 240 + 60 = 300, which is the number the recorded line must carry.
        Assert.True(session.Apply(InputEvent.Call(HostCalls.Back)));
        session.Step(30);
        // Text, log and progress are taken before the replay starts, so the comparison rests on
        // the live run alone.
        var text = recorder.ToText();
        var recordedLog = session.LogLines.ToArray();
        var recordedProgress = session.Prefs.Snapshot();
        Assert.Equal(GameScenes.Menu, session.Runtime.Scenes.ActiveSceneIndex);

        var replay = ReplayReader.Parse(text, "left.txt");
        var player = new ReplayPlayer(replay, o => o with { SurviveBehaviourErrors = true });
        player.PlayToEnd();

        Assert.Contains("300 call back", text.Split('\n'));
        Assert.Equal(InputEvent.Call(HostCalls.Back), replay.Events[^1].Input);
        Assert.Equal(GameScenes.Menu, player.Session.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(recordedLog, player.Session.LogLines);
        Assert.Equal(recordedProgress, player.Session.Prefs.Snapshot());
    }

    [Fact]
    public void The_back_call_outside_a_run_is_refused_live_and_stops_a_replay_naming_its_line()
    {
        var menu = GameSession.Start(new GameSessionOptions { Prefs = Progress() });
        var observed = new List<InputEvent>();
        menu.AddInputObserver(new Observer(observed));
        menu.Step(5);
        Assert.False(menu.Apply(InputEvent.Call(HostCalls.Back)));
        // An observer hears of accepted input, so a refused call leaves nothing to record.
        Assert.Empty(observed);

        var text = ReplayTexts.Of(ReplayTexts.Header(3, "Menu"), "10 call back", "end 20");
        var player = new ReplayPlayer(ReplayReader.Parse(text, "menu.txt"));
        var e = Assert.Throws<ReplayMismatchException>(player.PlayToEnd);
        Assert.Equal("menu.txt line 5: 'back' cannot be called at frame 10 (not in this scene)", e.Message);
    }

    private sealed class Observer(List<InputEvent> seen) : IInputObserver
    {
        public void OnInput(long frame, in InputEvent input) => seen.Add(input);
    }
}
