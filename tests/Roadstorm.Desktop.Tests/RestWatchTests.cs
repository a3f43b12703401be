using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Tests;

public class RestWatchTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Plays frames of (input, still) and says after each whether the screen rests.</summary>
    private static List<bool> Play(RestWatch watch, IEnumerable<(bool Input, bool Still)> frames) =>
        frames.Select(f =>
        {
            watch.Frame(Frame, f.Input, f.Still);
            return watch.Resting;
        }).ToList();

    private static IEnumerable<(bool, bool)> Quiet(int frames, bool still = true) => Enumerable.Repeat((false, still), frames);

    [Fact]
    public void A_still_screen_rests_after_a_quiet_half_second_and_wakes_on_the_first_input()
    {
        var watch = new RestWatch();

        // Quiet frames fill 0 to 30, the input is 31 and quiet frames fill 32 to 62. Thirty times
        // 1/60 may round to either side of 0.5, so the thirtieth frame of each stretch, 29 and 61,
        // is not checked.
        var resting = Play(watch, Quiet(31).Append((true, true)).Concat(Quiet(31)));

        Assert.All(resting.Take(29), r => Assert.False(r));
        Assert.True(resting[30]);
        Assert.False(resting[31]);                   // the frame with the input
        Assert.All(resting.Skip(32).Take(29), r => Assert.False(r));
        Assert.True(resting[^1]);                    // half a second after the input
    }

    [Fact]
    public void A_live_run_or_demo_never_rests_and_its_end_starts_the_quiet_count_again()
    {
        var watch = new RestWatch();

        // The run ends at 359; the 20 and 11 quiet frames after it add up to 31, just past half a
        // second.
        var resting = Play(watch, Quiet(60).Concat(Quiet(300, still: false)).Concat(Quiet(20)).Concat(Quiet(11)));

        Assert.True(resting[59]);
        Assert.All(resting.Skip(60).Take(300), r => Assert.False(r));
        Assert.All(resting.Skip(360).Take(20), r => Assert.False(r)); // not yet half a second since the run
        Assert.True(resting[^1]);
    }

    [Theory]
    [InlineData(true, true)]   // a still first screen rests at once, until the first input
    [InlineData(false, false)] // a live first screen (the autopilot, a replay) does not, and then waits the half second
    public void Quiet_from_start_a_still_first_screen_rests_from_its_first_frame(bool firstStill, bool restsAtOnce)
    {
        var watch = new RestWatch(quietFromStart: true);

        var resting = Play(watch, Quiet(1, firstStill).Concat(Quiet(10)).Append((true, true)).Concat(Quiet(29)).Concat(Quiet(2)));

        Assert.Equal(restsAtOnce, resting[0]);
        Assert.All(resting.Skip(1).Take(10), r => Assert.Equal(restsAtOnce, r));
        Assert.All(resting.Skip(11).Take(30), r => Assert.False(r)); // the input and the half second after it
        Assert.True(resting[^1]);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-1.0)]
    public void A_frame_time_that_makes_no_sense_does_not_put_the_screen_to_rest(double seconds)
    {
        var watch = new RestWatch();

        // Stillness and lack of input both speak for resting, so the time alone must prevent it.
        // Infinity would pass a plain comparison with half a second.
        watch.Frame(seconds, input: false, still: true);

        Assert.False(watch.Resting);
    }

    [Fact]
    public void One_long_frame_of_a_still_screen_is_quiet_enough()
    {
        var watch = new RestWatch();

        // The limit is on elapsed time, not on the number of frames.
        watch.Frame(0.75, input: false, still: true);

        Assert.True(watch.Resting);
    }
}
