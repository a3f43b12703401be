namespace Roadstorm.Engine;

/// <summary>Uniform random integers, the upper bound excluded.</summary>
public interface IRandomSource
{
    /// <summary>A value in [min, max); an empty range (max ≤ min) gives min.</summary>
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>A small, fast generator (xoshiro128**) that gives the same sequence for a seed everywhere.</summary>
public sealed class SeededRandom : IRandomSource
{
    private uint s0, s1, s2, s3;

    public SeededRandom(ulong seed)
    {
        Seed = seed;
        var x = seed;
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public ulong Seed { get; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (uint)(maxExclusive - minInclusive);
        // Lemire's multiply-shift, unbiased enough for a game at these tiny spans.
        var value = (uint)(((ulong)NextUInt() * span) >> 32);
        return minInclusive + (int)value;
    }

    public uint NextUInt()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>
/// Returns scripted values in order (tests choose the draws); once the script is used up it falls
/// back to another source. A scripted value outside the asked range is a test mistake and throws.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> script = new();
    private readonly IRandomSource fallback;

    public ScriptedRandom(IRandomSource? fallback = null, params int[] values)
    {
        this.fallback = fallback ?? new SeededRandom(1);
        Enqueue(values);
    }

    public int Remaining => script.Count;

    /// <summary>Every range asked for, in order: (min, max).</summary>
    public List<(int Min, int Max)> Requests { get; } = new();

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) script.Enqueue(v);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Requests.Add((minInclusive, maxExclusive));
        if (script.Count == 0) return fallback.Range(minInclusive, maxExclusive);
        var value = script.Dequeue();
        var empty = maxExclusive <= minInclusive;
        if (empty ? value != minInclusive : value < minInclusive || value >= maxExclusive)
            throw new InvalidOperationException($"Scripted draw {value} is outside [{minInclusive}, {maxExclusive}).");
        return value;
    }
}
