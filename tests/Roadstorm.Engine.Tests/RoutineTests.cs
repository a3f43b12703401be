/*
 * Checks when routines run and when they end, counted in frames of a test runtime. Each test boots
 * a world with one Probe, whose callbacks start routines and whose journal records events in
 * order; Step then moves the runtime on by one frame. The expected lists therefore fix both the
 * order within a frame and the frame on which something happens.
 */
using System.Collections;

namespace Roadstorm.Engine.Tests;

public class RoutineTests
{
    private static IEnumerator WaitThenMark(float seconds, Probe owner, List<long> marks)
    {
        yield return Wait.Seconds(seconds);
        marks.Add(owner.Runtime.Clock.FrameCount);
    }

    /// <summary>
    /// The frame counts follow from 60 frames a second: 0.35 s is 21 frames and 2 s is 120. A wait
    /// of zero still takes one frame, the same as 1/60 s.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 21)]
    [InlineData(0.1f, 6)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    [InlineData(1f / 60, 1)]
    [InlineData(0f, 1)]
    public void TimedWaitActsOnTheFrameItsTimeIsUp(float seconds, int frames)
    {
        var journal = new List<string>();
        var marks = new List<long>();
        long startFrame = -1;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.WithProbe(journal, "Timer", out var p));
            p.OnStart = self =>
            {
                startFrame = self.Runtime.Clock.FrameCount;
                self.StartRoutine(WaitThenMark(seconds, self, marks));
            };
        });

        // The spare frames cover the one in which Start runs and would expose a late or repeated
        // mark, since the list must hold exactly one entry.
        runtime.Steps(frames + 5);

        Assert.Equal([startFrame + frames], marks);
    }

    [Fact]
    public void FirstStepRunsInsideStartRoutine_NullWaitsOneFrame()
    {
        var journal = new List<string>();
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.WithProbe(journal, "R", out var p));
            p.OnStart = self =>
            {
                self.StartRoutine(self.Ticker("step", steps: 3));
                self.Note("returned");
            };
        });

        // StartRoutine runs the routine up to its first yield before it returns, so step0 comes
        // ahead of "returned". The filter drops both Update and LateUpdate, as each contains the
        // word.
        Assert.Equal(["R.Start", "R.step0", "R.returned"], journal.During(runtime.Step).Where(e => !e.Contains("Update")));
        Assert.Contains("R.step1", journal.During(runtime.Step));
        Assert.Contains("R.step2", journal.During(runtime.Step));
        // The third step was logged a frame ago, but the routine is still waiting on its last
        // yield; one more frame lets it run out and leave the list.
        runtime.Step();
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("deactivate")]
    public void RoutineEndsWithItsOwner(string how)
    {
        var journal = new List<string>();
        Probe owner = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.WithProbe(journal, "R", out owner));
            owner.OnStart = self => self.StartRoutine(self.Ticker("tick"));
        });
        runtime.Steps(2);
        Assert.Equal(1, runtime.Routines.Count);

        switch (how)
        {
            case "destroy": runtime.Destroy(owner.GameObject); break;
            case "stop": owner.StopAllRoutines(); break;
            default: owner.GameObject.SetActive(false); break;
        }
        // Counted after the owner is stopped and before any further frame, so only ticks that come
        // later make a difference.
        var ticksBefore = journal.Count(e => e.Contains("tick"));
        runtime.Steps(3);

        // A destroyed owner still finishes its frame; the others stop at once.
        var extra = how == "destroy" ? 1 : 0;
        Assert.Equal(ticksBefore + extra, journal.Count(e => e.Contains("tick")));
        Assert.Equal(0, runtime.Routines.Count);
    }

    [Fact]
    public void StopAllRoutinesLeavesLaterRoutinesRunning()
    {
        var journal = new List<string>();
        Probe owner = null!;
        var runtime = TestWorld.Boot(roots => roots.Add(TestWorld.WithProbe(journal, "R", out owner)));
        runtime.Step();
        // The first step, old0, is logged inside this call, so it appears although the routine is
        // stopped on the next line. After that, new0 comes from its own start and new1 and new2
        // from the two frames.
        owner.StartRoutine(owner.Ticker("old"));
        owner.StopAllRoutines();
        owner.StartRoutine(owner.Ticker("new"));
        runtime.Steps(2);

        Assert.Equal(["R.old0", "R.new0", "R.new1", "R.new2"], journal.Where(e => e.Contains("old") || e.Contains("new")));
    }
}
