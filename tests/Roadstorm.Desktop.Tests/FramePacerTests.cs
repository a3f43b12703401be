using System.Diagnostics;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Tests;

/// <summary>The loop's sleep between frames, on a fake clock that the work and the sleeps advance.</summary>
public class FramePacerTests
{
    private sealed class FakeClock
    {
        public double Now;
        public double Oversleep;
        public readonly List<double> Sleeps = new();
        public long Ticks() => (long)(Now * Stopwatch.Frequency);
        public void Sleep(TimeSpan t)
        {
            Sleeps.Add(t.TotalSeconds);
            Now += t.TotalSeconds + Oversleep;
        }
    }

    /// <summary>Frame start times of a run of frames with the given work each.</summary>
    private static List<double> Play(FakeClock clock, FramePacer pacer, double slot, IEnumerable<double> work)
    {
        var starts = new List<double>();
        foreach (var w in work)
        {
            starts.Add(clock.Now);
            pacer.FrameStart();
            clock.Now += w;
            pacer.WaitForSlot(slot);
        }
        return starts;
    }

    [Theory]
    // work per frame, slot, oversleep of each sleep, expected average frame interval, whether it sleeps
    [InlineData(0.005, 1.0 / 60, 0.0, 1.0 / 60, true)]
    [InlineData(0.005, 1.0 / 60, 0.001, 1.0 / 60, true)]
    [InlineData(0.020, 1.0 / 60, 0.0, 0.020, false)]
    [InlineData(0.005, 0.0, 0.0, 0.005, false)]
    [InlineData(0.001, 0.0805, 0.0, 0.0805, true)]
    public void Frames_are_spaced_by_the_slot_by_sleeping_and_late_ones_are_not_held(double work, double slot, double oversleep, double interval, bool sleeps)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var pacer = new FramePacer(clock.Ticks, clock.Sleep);

        var starts = Play(clock, pacer, slot, Enumerable.Repeat(work, 121));

        Assert.Equal(interval, (starts[^1] - starts[0]) / 120, 4);
        Assert.Equal(sleeps, clock.Sleeps.Count > 0);
        Assert.Equal(work, pacer.BusySeconds, 6);
    }

    [Fact]
    public void After_a_stall_the_loop_starts_counting_again_instead_of_rushing_to_catch_up()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Ticks, clock.Sleep);
        var slot = 1.0 / 60;

        var starts = Play(clock, pacer, slot, [0.004, 0.004, 0.500, 0.004, 0.004, 0.004, 0.004]);

        // No frame after the stall follows the one before it by less than a slot, bar the first.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(0.500, gaps[2], 3);
        Assert.All(gaps.Skip(4), g => Assert.Equal(slot, g, 4));
    }

    [Theory]
    [InlineData(0, 60, false, 0.97 / 60)]
    [InlineData(0, 144, false, 0.97 / 144)]
    [InlineData(0, 0, false, 0.97 / 60)]
    [InlineData(0, 5000, false, 0.97 / 60)]
    [InlineData(30, 144, false, 1.0 / 30)]
    [InlineData(30, 144, true, 5.0 / 60 - 0.002)]
    [InlineData(0, 60, true, 5.0 / 60 - 0.002)]
    public void The_slot_comes_from_max_fps_the_display_or_the_background_rate(int maxFps, int refreshHz, bool background, double expected) =>
        Assert.Equal(expected, FramePacer.SlotSeconds(maxFps, refreshHz, background), 9);

    [Theory]
    [InlineData(0.97 / 60, 20, false, 1.0 / 20)]
    [InlineData(0.97 / 144, 30, false, 1.0 / 30)]
    [InlineData(0.97 / 60, 10, false, 1.0 / 10)]
    // A slower display, max_fps or the background rate is not sped up by resting.
    [InlineData(1.0 / 15, 20, false, 1.0 / 15)]
    [InlineData(5.0 / 60 - 0.002, 20, false, 5.0 / 60 - 0.002)]
    [InlineData(0.97 / 60, 0, false, 0.97 / 60)]
    // A pad's press cannot end the sleep, so with one connected the rest is held short.
    [InlineData(0.97 / 60, 10, true, 0.05)]
    [InlineData(0.97 / 60, 30, true, 1.0 / 30)]
    [InlineData(5.0 / 60 - 0.002, 10, true, 5.0 / 60 - 0.002)]
    [InlineData(0.97 / 60, 0, true, 0.97 / 60)]
    public void A_screen_at_rest_waits_for_the_rest_rate_unless_its_slot_is_longer(double slot, int restFps, bool pad, double expected) =>
        Assert.Equal(expected, FramePacer.RestingSlotSeconds(slot, restFps, pad), 9);

    [Fact]
    public void Input_ends_a_rest_sleep_and_the_frame_after_it_keeps_the_usual_slot()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Ticks, clock.Sleep);
        const double slot = 1.0 / 60, rest = 0.1, work = 0.01;
        // The player presses a key 30 ms into the third rest sleep.
        var sleeps = 0;
        var inputAt = double.NaN;
        bool SleepUntilInput(TimeSpan t)
        {
            if (++sleeps == 3)
            {
                clock.Now += 0.03;
                inputAt = clock.Now;
                return true;
            }
            clock.Now += t.TotalSeconds;
            return false;
        }

        var starts = new List<double>();
        var woken = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            starts.Add(clock.Now);
            pacer.FrameStart();
            clock.Now += work;
            pacer.WaitForRestingSlot(slot, rest, SleepUntilInput);
            woken.Add(pacer.WokenEarly);
        }

        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(rest, gaps[0], 6);
        Assert.Equal(rest, gaps[1], 6);
        // The woken frame starts at the input, the next one a usual slot later (not a rest slot,
        // and not a rest slot counted from before the wake), then rest resumes.
        Assert.Equal(inputAt, starts[3], 6);
        Assert.Equal(slot, gaps[3], 6);
        Assert.Equal(rest, gaps[4], 6);
        Assert.Equal([false, false, true, false, false, false], woken);
        // Only the frame after the wake slept the plain way.
        Assert.Equal(slot - work, Assert.Single(clock.Sleeps), 6);
    }
}
