/*
 * Runs CrashDuringWrites in a fresh folder and requires that each kill is survived with no failure
 * reported. Both tests go through KillAndReopen and differ in their SoakSizes and in the longest
 * life allowed to the writer.
 */
using Roadstorm.Testing.Reliability;

namespace Roadstorm.Tests.Reliability;

[Trait("Category", "Reliability")]
public sealed class StoreCrashTests : IDisposable
{
    private readonly ReliabilityFolder folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the folder is removed after each one.
    /// </summary>
    public void Dispose() => folder.Dispose();

    private void KillAndReopen(SoakSizes sizes, int maxLifeMs)
    {
        var result = CrashDuringWrites.Run(folder.Path, sizes.Kills, seed: 7, maxLifeMs: maxLifeMs, longLifeEvery: sizes.LongLifeEvery);

        Assert.Empty(result.Failures);
        Assert.Equal(sizes.Kills, result.Kills);
        Assert.Equal(sizes.Kills, result.KillsSurvived);
        // The writer really wrote between kills, so the checks had something to lose.
        Assert.True(result.WritesConfirmed > sizes.Kills * 5, $"only {result.WritesConfirmed} writes confirmed");
    }

    [Fact]
    public void Every_write_that_returned_survives_a_SIGKILL() => KillAndReopen(SoakSizes.Quick, maxLifeMs: 500);

    [SoakFact]
    public void Every_write_that_returned_survives_hundreds_of_SIGKILLs() => KillAndReopen(SoakSizes.Soak, maxLifeMs: 1500);
}
