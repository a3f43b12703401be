/*
 * Plays a soak-length session on autopilot input and requires no failures, the full frame count,
 * and memory growth between the first and last tenth within LongPlay.GrowthLimit.
 */
using Roadstorm.Testing.Reliability;

namespace Roadstorm.Tests.Reliability;

[Trait("Category", "Reliability")]
public sealed class LongPlayTests
{
    [SoakFact]
    public void A_million_frames_of_autopilot_play_throw_nothing_and_hold_memory_steady()
    {
        var result = LongPlay.Run(new AutopilotInput(), SoakSizes.Soak.LongPlayFrames);

        Assert.Empty(result.Failures);
        Assert.Equal(SoakSizes.Soak.LongPlayFrames, result.Frames);
        Assert.True(result.Growth <= LongPlay.GrowthLimit,
            $"memory grew from {result.FirstTenthBytes} to {result.LastTenthBytes} bytes ({result.Growth:P1})");
    }
}
