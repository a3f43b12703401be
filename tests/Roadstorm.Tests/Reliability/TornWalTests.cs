/*
 * Runs TornWal in a fresh folder, at quick or soak size, and requires each case to pass with no
 * failure reported.
 */
using Roadstorm.Testing.Reliability;

namespace Roadstorm.Tests.Reliability;

[Trait("Category", "Reliability")]
public sealed class TornWalTests : IDisposable
{
    private readonly ReliabilityFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The floor on distinct states is the smaller of 10 and a quarter of the cases: 20 cases need
    /// 5, and 40 or more need 10.
    /// </summary>
    private void OpenTornCopies(int cases)
    {
        var result = TornWal.Run(folder.Path, cases, seed: 3);

        Assert.Empty(result.Failures);
        Assert.Equal(cases, result.Passed);
        // The damage reached across the log: early, middle and late commits were each the answer somewhere.
        Assert.True(result.DistinctStatesSeen >= Math.Min(10, cases / 4), $"only {result.DistinctStatesSeen} states reached");
    }

    [Fact]
    public void A_cut_or_garbled_wal_opens_at_the_last_intact_commit() => OpenTornCopies(SoakSizes.Quick.TornCases);

    [SoakFact]
    public void Hundreds_of_torn_wals_open_at_the_last_intact_commit() => OpenTornCopies(SoakSizes.Soak.TornCases);
}
