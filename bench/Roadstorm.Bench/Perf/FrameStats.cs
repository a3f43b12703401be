using System.Diagnostics;

namespace Roadstorm.Bench.Perf;

/// <summary>Median, 99th percentile and mean of a set of frame times, in microseconds.</summary>
public readonly record struct FrameStats(double MedianUs, double P99Us, double MeanUs, int Frames)
{
    public static FrameStats OfTicks(IReadOnlyList<long> ticks)
    {
        if (ticks.Count == 0) return default;
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToArray();
        return new FrameStats(Percentile(us, 0.5), Percentile(us, 0.99), us.Average(), us.Length);
    }

    public static FrameStats OfMicroseconds(IEnumerable<double> values)
    {
        var us = values.Order().ToArray();
        if (us.Length == 0) return default;
        return new FrameStats(Percentile(us, 0.5), Percentile(us, 0.99), us.Average(), us.Length);
    }

    // Nearest rank: the value at or below which the share of the frames lies.
    private static double Percentile(double[] sorted, double share)
    {
        var rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
