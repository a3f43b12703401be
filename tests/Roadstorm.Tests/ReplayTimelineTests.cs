namespace Roadstorm.Tests;

public class ReplayTimelineTests(ClaimedRecording recording) : IClassFixture<ClaimedRecording>
{
    /// <summary>What a frame of the run looks like: enough that a session one frame off or played differently shows.</summary>
    private static string Fingerprint(GameSession session)
    {
        var runtime = session.Runtime;
        var car = runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
        return $"{session.Frame} scene {runtime.Scenes.ActiveSceneIndex} objects {runtime.LiveObjects.Count} car {car?.Position} speed {DriveCar.speed} roads {DriveCar.countForLevel} missiles {session.Prefs.GetInt(SavedKeys.Missiles)}";
    }

    private List<string> StraightPlay(Replay replay)
    {
        var player = new ReplayPlayer(replay, o => o with { CaptureLog = false });
        var prints = new List<string> { Fingerprint(player.Session) };
        while (player.StepFrame()) prints.Add(Fingerprint(player.Session));
        return prints;
    }

    [Fact]
    public void Any_frame_reached_by_seeking_is_the_frame_forward_play_shows_and_the_outer_game_is_left_as_it_was()
    {
        var replay = recording.Parse();
        var straight = StraightPlay(replay);
        // The player's own game, mid-menu, whose class-level values must come through untouched.
        var outer = GameSession.Start(new GameSessionOptions { Seed = 3 });
        outer.Step(30);
        var outerValues = GameState.Capture();

        var timeline = new ReplayTimeline(replay);
        Assert.True(outerValues.MatchesCurrent());
        timeline.Enter();
        var seen = new List<(long Frame, string Print)>();
        void Look() => seen.Add((timeline.Frame, Fingerprint(timeline.Session)));
        // A far seek while the first checkpoint is still on its way goes on from it.
        timeline.Prepare(500);
        timeline.SeekTo(2000);
        Assert.Equal(1500, timeline.LastSeekFrames);
        Look();
        foreach (var target in new long[] { 2500, 100, 1500, 1490, 1489, 2999, 0, 1271, 1270, 899, 900, 1801, 1800 })
        {
            timeline.SeekTo(target);
            Look();
            for (var i = 0; i < 3; i++) timeline.Step();
            Look();
            // Checkpoints made between looks, as the window makes them between frames.
            timeline.Prepare(700);
        }
        while (timeline.Prepare(10_000)) { }
        foreach (var target in new long[] { 2999, 1300, 5, 2400 })
        {
            timeline.SeekTo(target);
            Look();
        }
        // Frame by frame back across two checkpoints, each step using up the one below it.
        timeline.SeekTo(timeline.Spacing * 2 + 3);
        for (var i = 0; i < timeline.Spacing + 10; i += 1 + i / 4)
        {
            timeline.SeekTo(timeline.Frame - 1 - i / 4);
            Look();
            timeline.Prepare(300);
        }
        timeline.Leave();

        Assert.All(seen, s => Assert.Equal(straight[(int)s.Frame], s.Print));
        Assert.True(outerValues.MatchesCurrent(), "the outer game's values were not put back");
    }

    [Fact]
    public void Once_prepared_a_seek_anywhere_simulates_at_most_one_and_a_half_spacings()
    {
        var timeline = new ReplayTimeline(recording.Parse());
        timeline.Enter();
        while (timeline.Prepare(5_000)) { }
        var checkpoints = timeline.Checkpoints.ToList();

        Assert.Equal(Enumerable.Range(1, (int)((timeline.EndFrame - 1) / timeline.Spacing)).Select(k => k * timeline.Spacing), checkpoints);
        var worst = 0L;
        foreach (var target in new long[] { 2999, 1199, 2399, 1201, 600, 2000, 1 })
        {
            timeline.SeekTo(target);
            Assert.Equal(target, timeline.Frame);
            worst = Math.Max(worst, timeline.LastSeekFrames);
        }
        timeline.Leave();
        Assert.InRange(worst, 1, timeline.Spacing * 3 / 2);
    }

    [Fact]
    public void A_drag_back_along_the_bar_shows_forward_plays_frames_near_the_pointer_uses_up_no_checkpoint_and_ends_on_the_exact_frame()
    {
        var replay = recording.Parse();
        var straight = StraightPlay(replay);
        var timeline = new ReplayTimeline(replay);
        timeline.Enter();
        while (timeline.Prepare(5_000)) { }
        var checkpoints = timeline.Checkpoints.ToList();
        timeline.SeekTo(timeline.EndFrame);
        var shown = new List<(long Asked, long Frame, long Simulated, string Print)>();
        // A drag forward a little, then back nearly to the start, a displayed frame's work between each.
        var targets = new long[] { timeline.EndFrame - 40, timeline.EndFrame - 10 }
            .Concat(Enumerable.Range(1, 40).Select(i => timeline.EndFrame - i * (timeline.EndFrame - 50) / 40));
        foreach (var target in targets)
        {
            timeline.ScrubTo(target);
            shown.Add((target, timeline.Frame, timeline.LastSeekFrames, Fingerprint(timeline.Session)));
            timeline.Prepare(300);
        }
        var left = timeline.Checkpoints.ToList();
        timeline.SeekTo(1234);
        var end = (timeline.Frame, timeline.LastSeekFrames, Fingerprint(timeline.Session));
        timeline.Leave();

        Assert.All(shown, s =>
        {
            Assert.Equal(straight[(int)s.Frame], s.Print);
            // Two spacings short at most: the exact seek to the end used up the checkpoint below it, made again meanwhile.
            Assert.InRange(s.Frame, s.Asked - 2 * timeline.Spacing, s.Asked);
            Assert.InRange(s.Simulated, 0, timeline.Spacing);
        });
        // Every checkpoint of before still has a session parked at it or within half a spacing after
        // it (the one the seek to the end used up is made again).
        Assert.All(checkpoints, c => Assert.Contains(left, l => l >= c && l <= c + timeline.Spacing / 2));
        Assert.Equal((1234L, straight[1234]), (end.Frame, end.Item3));
        Assert.InRange(end.LastSeekFrames, 0, timeline.Spacing);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(1500)]
    [InlineData(2500)]
    public void Right_after_opening_a_seek_to_the_end_goes_on_from_the_checkpoint_being_made_at_the_far_end(long work)
    {
        var timeline = new ReplayTimeline(recording.Parse());
        timeline.Enter();
        Assert.True(timeline.Prepare(work));
        timeline.SeekTo(timeline.EndFrame);
        timeline.Leave();

        Assert.Equal(timeline.EndFrame, timeline.Frame);
        Assert.Equal(timeline.EndFrame - work, timeline.LastSeekFrames);
    }

    [Fact]
    public void The_input_display_shows_what_had_acted_by_each_frame()
    {
        var replay = ReplayReader.Parse(ReplayTexts.Of(ReplayTexts.Header(),
            "100 press Accelerate", "100 tilt -0.5", "130 tap Fire", "150 press Brake", "160 release Accelerate", "170 tilt 0", "200 release Brake", "end 300"));
        var inputs = new ReplayInputs(replay);

        Assert.Equal(new InputsAt(0f, false, false, false), inputs.At(100));
        Assert.Equal(new InputsAt(-0.5f, true, false, false), inputs.At(101));
        Assert.Equal(new InputsAt(-0.5f, true, false, true), inputs.At(131));
        Assert.Equal(new InputsAt(-0.5f, true, false, true), inputs.At(130 + ReplayInputs.FireShownFrames));
        Assert.Equal(new InputsAt(-0.5f, true, true, false), inputs.At(155));
        Assert.Equal(new InputsAt(0f, false, true, false), inputs.At(180));
        Assert.Equal(new InputsAt(0f, false, false, false), inputs.At(300));
    }
}
