/*
 * Takes three groups of figures by playing the game without a window and writes them to the
 * FigureReport. SimFrames and Allocation let LivePlay drive a mission and reduce its per-frame
 * costs to times or bytes; LadderFps times one whole LadderRun instead. Each method opens its own
 * log in the caller's folder and attaches it to the session, so the cost of logging is part of
 * what is measured.
 */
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
            // A new LivePlay means a new session with another seed; only the compiled code carries
            // over from the first pass.
            var play = new LivePlay(mission, 1, log);
            var costs = play.Measure(sizes.SimFrames, sizes.SimWarmupFrames);
            var stats = FrameStats.OfTicks(costs.Select(c => c.Ticks).ToList());
            report.Add($"sim_frame_us.{mission.Name}.median", stats.MedianUs, "us", "F1");
            report.Add($"sim_frame_us.{mission.Name}.p99", stats.P99Us, "us", "F1",
                $"{stats.Frames} live frames over {play.RunsStarted} runs; on average {costs.Average(c => c.Objects):F0} objects, {costs.Average(c => c.Boxes):F0} boxes, {costs.Average(c => c.PairTests):F0} pair tests");
        }
    }

    /// <summary>
    /// Splits the bytes per frame by whether the frame made new objects, so that garbage from
    /// spawning does not hide what an ordinary frame allocates.
    /// </summary>
    public static void Allocation(FigureReport report, string logFolder)
    {
        using var log = FileLogSink.Open(Path.Combine(logFolder, "alloc.log"));
        // Level 18 played again and again in one session, as a player replays it; the warm-up spans
        // the first whole run, so every label text of the level has been seen once.
        var play = new LivePlay(BenchMission.DensestLevelRun, 7, log);
        var costs = play.Measure(PerfSizes.AllocFrames, PerfSizes.AllocWarmupFrames);
        var total = costs.Sum(c => c.Bytes);
        var steady = costs.Where(c => !c.Spawned).ToList();
        var spawning = costs.Where(c => c.Spawned).ToList();
        // Measure returns only once it has all the frames asked for, so the count is not zero
        // here. 7,200 B over 3,600 frames would read 2.0.
        report.Add("alloc_bytes_per_frame", (double)total / costs.Count, "B", "F1",
            $"goal 0; {total} B over {costs.Count} live frames after {PerfSizes.AllocWarmupFrames} of warm-up, {play.RunsStarted} runs, log on");
        // Either group can be empty, and 0 is reported then, since 0 / 0 in doubles would give
        // NaN.
        report.Add("alloc_bytes_per_frame.no_spawn", steady.Count == 0 ? 0 : (double)steady.Sum(c => c.Bytes) / steady.Count, "B", "F1",
            $"{steady.Count} frames that made no object; {steady.Count(c => c.Bytes > 0)} of them allocated");
        report.Add("alloc_bytes_per_spawn_frame", spawning.Count == 0 ? 0 : (double)spawning.Sum(c => c.Bytes) / spawning.Count, "B", "F0",
            $"{spawning.Count} frames made traffic, boxes, missiles or road");
    }

    public static void LadderFps(FigureReport report, PerfSizes sizes, string logFolder)
    {
        using var log = FileLogSink.Open(Path.Combine(logFolder, "ladder.log"));
        var session = GameSession.Start(new GameSessionOptions { Prefs = new MemoryPreferenceStore(), Seed = 1, CaptureLog = false });
        session.Runtime.Log.AddSink(log);
        // Started after the session exists, so the figure leaves out the start-up: 400,000 frames
        // in 20 s give 20,000 frames/s.
        var clock = Stopwatch.StartNew();
        var result = LadderRun.Play(session, sizes.LadderMaxFrames);
        clock.Stop();
        var fps = result.Frames / clock.Elapsed.TotalSeconds;
        // Min and Max need at least one key, so a ladder without attempts is written as "none".
        var levels = result.AttemptsPerLevel.Count == 0 ? "none" : $"{result.AttemptsPerLevel.Keys.Min()}..{result.AttemptsPerLevel.Keys.Max()}";
        report.Add("headless_fps", fps, "frames/s", "F0",
            $"{result.Frames} frames in {clock.Elapsed.TotalSeconds:F1} s; ladder {(result.Finished ? "finished" : "not finished")}, levels played {levels}");
    }
}
