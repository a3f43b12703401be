using Roadstorm.Engine;

namespace Roadstorm.Testing.Reliability;

/// <summary>The game's seeded generator, counting its draws so a second one can start from the same point.</summary>
public sealed class ForkableRandom : IRandomSource
{
    private readonly ulong seed;
    private readonly SeededRandom inner;

    public ForkableRandom(ulong seed)
    {
        this.seed = seed;
        inner = new SeededRandom(seed);
    }

    public long Draws { get; private set; }

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty range draws nothing, as in the generator itself.
        if (maxExclusive > minInclusive) Draws++;
        return inner.Range(minInclusive, maxExclusive);
    }

    /// <summary>A generator that gives what this one gave after <paramref name="draws"/> draws.</summary>
    public IRandomSource At(long draws)
    {
        var copy = new SeededRandom(seed);
        for (var i = 0L; i < draws; i++) copy.NextUInt();
        return copy;
    }
}
