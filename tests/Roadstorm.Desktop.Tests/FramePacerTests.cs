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
    [InlineData(0.97 / 60, 20, 1.0 / 20)]
    [InlineData(0.97 / 144, 30, 1.0 / 30)]
    // A slower display, max_fps or the background rate is not sped up by resting.
    [InlineData(1.0 / 15, 20, 1.0 / 15)]
    [InlineData(5.0 / 60 - 0.002, 20, 5.0 / 60 - 0.002)]
    [InlineData(0.97 / 60, 0, 0.97 / 60)]
    public void A_screen_at_rest_waits_for_the_rest_rate_unless_its_slot_is_longer(double slot, int restFps, double expected) =>
        Assert.Equal(expected, FramePacer.RestingSlotSeconds(slot, restFps), 9);
}
