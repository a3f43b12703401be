/*
 * Pins down how the two random sources behave: SeededRandom repeats its sequence for a given seed,
 * and ScriptedRandom plays given values before it hands over to a fallback source. Both are asked
 * through Range, whose upper bound is exclusive, and Draws gathers repeated calls into an array
 * for comparison.
 */
namespace Roadstorm.Engine.Tests;

public class RandomTests
{
    private static int[] Draws(IRandomSource random, int count, int min, int max) =>
        Enumerable.Range(0, count).Select(_ => random.Range(min, max)).ToArray();

    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(20240611UL)]
    [InlineData(ulong.MaxValue)]
    public void SameSeedGivesTheSameSequence(ulong seed)
    {
        var first = Draws(new SeededRandom(seed), 200, 0, 1000);
        Assert.Equal(first, Draws(new SeededRandom(seed), 200, 0, 1000));
        Assert.NotEqual(first, Draws(new SeededRandom(seed + 1), 200, 0, 1000));
        Assert.True(first.Distinct().Count() > 100, "a sequence of 200 draws from 1000 values should hardly repeat");
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void ValuesStayInsideTheHalfOpenRangeAndCoverIt(int min, int max)
    {
        var draws = Draws(new SeededRandom(7), 2000, min, max);

        Assert.All(draws, v => Assert.InRange(v, min, max - 1));
        // Subtracts in long because int.MaxValue - int.MinValue wraps to -1 in int and would pass
        // this condition. Full coverage is asked of small ranges only: -5 to 5 must show all 10
        // values within 2000 draws.
        if ((long)max - min <= 10) Assert.Equal(max - min, draws.Distinct().Count());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyRangeGivesMin(int min, int max)
    {
        Assert.All(Draws(new SeededRandom(3), 10, min, max), v => Assert.Equal(min, v));
        // With an empty range the script may still hold min itself: 5 is accepted for (5, 2),
        // whereas 1 for (4, 4) throws in the last test.
        Assert.Equal(min, new ScriptedRandom(null, min).Range(min, max));
    }

    [Fact]
    public void ScriptedRandomPlaysItsScriptThenFallsBack()
    {
        var scripted = new ScriptedRandom(new SeededRandom(9), 2, 0);

        Assert.Equal(2, scripted.Range(0, 3));
        Assert.Equal(0, scripted.Range(0, 5));
        Assert.Equal(0, scripted.Remaining);
        // Equals the first draw of a fresh generator, so the two scripted draws took nothing from
        // the fallback.
        Assert.Equal(new SeededRandom(9).Range(10, 20), scripted.Range(10, 20));
        Assert.Equal([(0, 3), (0, 5), (10, 20)], scripted.Requests);
    }

    [Theory]
    [InlineData(3, 0, 3)]
    [InlineData(-1, 0, 3)]
    [InlineData(1, 4, 4)]
    public void ScriptedDrawOutsideTheRangeIsAMistake(int value, int min, int max)
    {
        var scripted = new ScriptedRandom(null, value);
        Assert.Throws<InvalidOperationException>(() => scripted.Range(min, max));
    }
}
