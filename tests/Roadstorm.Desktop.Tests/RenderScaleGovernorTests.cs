using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The auto render scale, fed frame times from a cost model (a fixed part plus a part that grows
/// with the pixels, or worse), as a 60 Hz display would show them.
/// </summary>
public class RenderScaleGovernorTests
{
    private const double Budget = 1.0 / 60;

    public enum Model { Light, HeavyFill, Hopeless, SlowThenLight, CliffAtFullSize, RareSpikes, MutedFillAtHalf, VsyncHeavy, VsyncSlowThenLight, SoftwareRun }

    private static double Busy(Model model, float scale, int frame)
    {
        var pixels = (double)scale * scale;
        return model switch
        {
            Model.Light => 0.002 + 0.008 * pixels,
            Model.HeavyFill => 0.002 + 0.030 * pixels,
            Model.Hopeless => 0.025,
            Model.SlowThenLight => frame < 600 ? 0.002 + 0.030 * pixels : 0.002 + 0.005 * pixels,
            // Full size costs far more than the pixels say (say, a cache that stops fitting).
            Model.CliffAtFullSize => scale > 0.99f ? 0.020 : 0.004,
            Model.RareSpikes => frame % 40 == 0 ? 0.100 : 0.004,
            Model.MutedFillAtHalf => 0.002 + 0.060 * pixels,
            Model.VsyncHeavy => HeldByVsync(0.002 + 0.030 * pixels),
            Model.VsyncSlowThenLight => HeldByVsync(frame < 600 ? 0.002 + 0.030 * pixels : 0.002 + 0.005 * pixels),
            // A run frame on llvmpipe at 720p: shown in well under its budget, whatever its threads cost.
            Model.SoftwareRun => 0.0015 + 0.0055 * pixels + (frame % 17 == 0 ? 0.006 : 0),
            _ => throw new ArgumentOutOfRangeException(nameof(model)),
        };
    }

    // A frame that is ready in time waits for the display's next frame; one that is late waits for the one after.
    private static double HeldByVsync(double work) => work <= Budget ? Budget * 0.995 : 2 * Budget;

    [Theory]
    // model, seconds played, scale at the end, most changes, least share of the last half at that scale
    [InlineData(Model.Light, 20, 1f, 0, 1.0)]
    [InlineData(Model.RareSpikes, 20, 1f, 0, 1.0)]
    [InlineData(Model.SoftwareRun, 60, 1f, 0, 1.0)]
    // Frames this close to their budget are tried one notch up after a long calm; the try comes back.
    [InlineData(Model.HeavyFill, 20, 0.67f, 5, 0.9)]
    [InlineData(Model.Hopeless, 20, 0.5f, 5, 1.0)]
    [InlineData(Model.MutedFillAtHalf, 20, 0.5f, 7, 0.9)]
    [InlineData(Model.SlowThenLight, 60, 1f, 6, 0.9)]
    [InlineData(Model.CliffAtFullSize, 120, 0.85f, 16, 0.9)]
    [InlineData(Model.VsyncHeavy, 120, 0.67f, 12, 0.95)]
    [InlineData(Model.VsyncSlowThenLight, 120, 1f, 16, 0.9)]
    public void The_scale_follows_the_frame_times_and_does_not_flicker(Model model, int seconds, float expected, int mostChanges, double leastShare)
    {
        var governor = new RenderScaleGovernor(lowest: 0.5f);
        var frames = seconds * 60;
        var atExpected = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            governor.Observe(Busy(model, governor.Scale, frame), Budget);
            if (frame >= frames / 2 && Math.Abs(governor.Scale - expected) < 1e-4f) atExpected++;
        }

        Assert.Equal(expected, governor.Scale, 3);
        Assert.InRange(governor.Changes, 0, mostChanges);
        Assert.True(atExpected >= leastShare * (frames - frames / 2), $"{atExpected} of the last {frames - frames / 2} frames at {expected}");
    }

    [Theory]
    // start asked, lowest, scale of the first frames
    [InlineData(0.67f, 0.5f, 0.67f)]
    [InlineData(0.7f, 0.5f, 0.67f)]
    [InlineData(0.3f, 0.5f, 0.5f)]
    [InlineData(0.3f, 0.75f, 0.75f)]
    [InlineData(1f, 0.5f, 1f)]
    public void The_first_scale_is_the_nearest_notch_at_or_under_the_start_and_not_under_the_lowest(float start, float lowest, float expected)
    {
        Assert.Equal(expected, new RenderScaleGovernor(lowest, start).Scale, 3);
    }

    [Fact]
    public void A_group_of_late_frames_steps_down_one_notch_at_a_time_and_never_below_the_lowest()
    {
        var governor = new RenderScaleGovernor(lowest: 0.75f);
        var seen = new List<float> { governor.Scale };
        for (var frame = 0; frame < 600; frame++)
            if (governor.Observe(0.050, Budget)) seen.Add(governor.Scale);

        Assert.Equal([1f, 0.85f, 0.75f], seen);
    }

    [Theory]
    [InlineData(double.NaN, Budget)]
    [InlineData(-1.0, Budget)]
    [InlineData(0.050, 0.0)]
    [InlineData(double.PositiveInfinity, Budget)]
    public void Frames_that_cannot_be_judged_change_nothing(double busy, double budget)
    {
        var governor = new RenderScaleGovernor();
        for (var frame = 0; frame < 600; frame++) governor.Observe(busy, budget);

        Assert.Equal(1f, governor.Scale);
        Assert.Equal(0, governor.Changes);
    }
}
