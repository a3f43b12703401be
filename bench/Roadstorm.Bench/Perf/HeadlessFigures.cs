using System.Diagnostics;
using Roadstorm.Engine;
using Roadstorm.Hosting;

namespace Roadstorm.Bench.Perf;

/// <summary>The figures taken without a window: frame cost, garbage per frame, and ladder speed.</summary>
public static class HeadlessFigures
{
    public static void SimFrames(FigureReport report, PerfSizes sizes, string logFolder)
    {
        foreach (var mission in new[] { BenchMission.DensestLevelRun, BenchMission.LastRace })
        {
            using var log = FileLogSink.Open(Path.Combine(logFolder, mission.Name + "-frames.log"));
            // A first pass lets the JIT settle; its frames are not counted.
            new LivePlay(mission, 100, log).Measure(600, 0);
            var play = new LivePlay(mission, 1, log);
            var costs = play.Measure(sizes.SimFrames, sizes.SimWarmupFrames);
            var stats = FrameStats.OfTicks(costs.Select(c => c.Ticks).ToList());
            report.Add($"sim_frame_us.{mission.Name}.median", stats.MedianUs, "us", "F1");
            report.Add($"sim_frame_us.{mission.Name}.p99", stats.P99Us, "us", "F1",
                $"{stats.Frames} live frames over {play.RunsStarted} runs");
        }
    }

    public static void Allocation(FigureReport report, string logFolder)
    {
        using var log = FileLogSink.Open(Path.Combine(logFolder, "alloc.log"));
        // One long run of level 18's traffic and boxes: roads and time raised so it outlasts the window.
        var mission = BenchMission.DensestLevelRun with { LongerRoads = 1000 };
        var play = new LivePlay(mission, 7, log);
        var lines = log is null ? 0 : 0;
        var costs = play.Measure(PerfSizes.AllocFrames, PerfSizes.AllocWarmupFrames);
        var total = costs.Sum(c => c.Bytes);
        var framesWithGarbage = costs.Count(c => c.Bytes > 0);
        report.Add("alloc_bytes_per_frame", (double)total / costs.Count, "B", "F1",
            $"goal 0; {total} B over {costs.Count} live frames, {framesWithGarbage} frames allocated, {play.RunsStarted} run(s), log on" + (lines > 0 ? "" : ""));
    }

    public static void LadderFps(FigureReport report, PerfSizes sizes, string logFolder)
    {
        using var log = FileLogSink.Open(Path.Combine(logFolder, "ladder.log"));
        var session = GameSession.Start(new GameSessionOptions { Prefs = new MemoryPreferenceStore(), Seed = 1, CaptureLog = false });
        session.Runtime.Log.AddSink(log);
        var clock = Stopwatch.StartNew();
        var result = LadderRun.Play(session, sizes.LadderMaxFrames);
        clock.Stop();
        var fps = result.Frames / clock.Elapsed.TotalSeconds;
        var levels = result.AttemptsPerLevel.Count == 0 ? "none" : $"{result.AttemptsPerLevel.Keys.Min()}..{result.AttemptsPerLevel.Keys.Max()}";
        report.Add("headless_fps", fps, "frames/s", "F0",
            $"{result.Frames} frames in {clock.Elapsed.TotalSeconds:F1} s; ladder {(result.Finished ? "finished" : "not finished")}, levels played {levels}");
    }
}
