/*
 * Runs three BenchmarkDotNet classes in turn and writes the median time of each benchmark to the
 * FigureReport. Measure builds one configuration for them all and finds each result by its
 * parameter or method name. The number of pair tests is not a time, so PairTests counts it on a
 * ContactRoad of its own. The placement notes come from a static property that the benchmark's
 * setup fills, so they depend on the run having happened in this process.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Roadstorm.Bench.Perf;

namespace Roadstorm.Bench.Micro;

/// <summary>The BenchmarkDotNet figures, run in this process; `quick` uses a short job.</summary>
public static class MicroFigures
{
    /// <summary>
    /// Must hold the same counts as the Params of ContactLayerBenchmark; a count found only here
    /// has no matching result and is reported as NaN.
    /// </summary>
    public static readonly int[] BoxCounts = [50, 200, 800];

    public static void Measure(FigureReport report, PerfSizes sizes)
    {
        // The in-process toolchain starts no separate benchmark process, so statics written by a
        // benchmark's setup can be read here afterwards.
        var job = (sizes.Full ? Job.Default : Job.ShortRun).WithToolchain(InProcessEmitToolchain.Instance);
        var config = ManualConfig.CreateEmpty().AddJob(job).AddLogger(NullLogger.Instance)
            .AddColumnProvider(DefaultConfig.Instance.GetColumnProviders().ToArray())
            .WithOptions(ConfigOptions.DisableLogFile);

        var contacts = BenchmarkRunner.Run<ContactLayerBenchmark>(config);
        var pairTests = BoxCounts.ToDictionary(n => n, PairTests);
        foreach (var n in BoxCounts)
        {
            var r = contacts.Reports.FirstOrDefault(x => x.BenchmarkCase.Parameters["Boxes"] is int b && b == n);
            // A benchmark without a report or statistics becomes NaN, so its line still appears in
            // the table.
            var ns = r?.ResultStatistics?.Median ?? double.NaN;
            report.Add($"contact_step_ns.{n}", ns, "ns", "F0", $"{ns / n:F1} ns per box");
            report.Add($"contact_pair_tests.{n}", pairTests[n], "pairs", "F0", $"{pairTests[n] / (double)n:F2} per box");
        }

        var frames = BenchmarkRunner.Run<GameFrameBenchmark>(config);
        foreach (var (name, method) in new[] { ("enemy_car_spawn_frame_ns", nameof(GameFrameBenchmark.EnemyCarSpawnFrame)), ("road_streamer_frame_ns", nameof(GameFrameBenchmark.RoadStreamerFrame)) })
        {
            var r = frames.Reports.FirstOrDefault(x => x.BenchmarkCase.Descriptor.WorkloadMethod.Name == method);
            report.Add(name, r?.ResultStatistics?.Median ?? double.NaN, "ns", "F0");
        }

        var placements = BenchmarkRunner.Run<PlacementBenchmark>(config);
        // Read only after the run above: the benchmark's GlobalSetup sets Shape, and before that
        // it holds zeros.
        var (count, maxDepth, meanDepth) = PlacementBenchmark.Shape;
        foreach (var (name, method, note) in new[]
        {
            ("placement_every_object_ns", nameof(PlacementBenchmark.EveryLiveObject), $"{count} live objects, mean depth {meanDepth:F2}"),
            ("placement_deepest_object_ns", nameof(PlacementBenchmark.DeepestObject), $"depth {maxDepth}"),
        })
        {
            var r = placements.Reports.FirstOrDefault(x => x.BenchmarkCase.Descriptor.WorkloadMethod.Name == method);
            report.Add(name, r?.ResultStatistics?.Median ?? double.NaN, "ns", "F0", note);
        }
    }

    /// <summary>
    /// Mean pair tests per frame over 60 frames, in which the movers go 300 units forward. The
    /// division drops the fraction: a total of 12,345 gives 205.
    /// </summary>
    private static int PairTests(int boxes)
    {
        var road = new ContactRoad(boxes);
        var total = 0;
        for (var i = 0; i < 60; i++)
        {
            road.Frame();
            total += road.Contacts.LastPairTests;
        }
        return total / 60;
    }
}
