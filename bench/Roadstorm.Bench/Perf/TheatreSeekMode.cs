using System.Diagnostics;
using System.Globalization;
using Roadstorm.Hosting;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// `theatre-seek [frames]`: what seeking a replay in the theatre costs. The autopilot plays
/// <c>frames</c> (default 36000, ten minutes) from the main menu, recorded in memory; then a
/// timeline of that replay is sought to its end before any checkpoint exists, prepared, and sought
/// to spread-out points and a frame back at a time (with a paused window's checkpoint work between),
/// dragged back from the end to a quarter (scrubs, then the exact seek where the drag ends), and sought a quarter, half, three quarters and all the
/// way a second after opening, and to the end after a second chosen on the list. Prints
/// milliseconds and the timeline's memory.
/// </summary>
public static class TheatreSeekMode
{
    public const string Name = "theatre-seek";

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && long.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 36_000;
        var session = GameSession.Start(new GameSessionOptions { Seed = 7, CaptureLog = false, SurviveBehaviourErrors = true });
        var recorder = ReplayRecorder.Start(session);
        var pilot = new Autopilot();
        for (var i = 0; i < frames; i++)
        {
            pilot.BeforeFrame(session);
            session.Step();
        }
        var replay = ReplayReader.Parse(recorder.ToText(), "bench.txt");

        // A seek a second after opening: sixty displayed frames of play, each with the playing
        // window's checkpoint work, then one seek (each target on a timeline of its own).
        var early = new List<(double Ms, long Frames)>();
        foreach (var quarter in new[] { 1, 2, 3, 4 })
        {
            var fresh = new ReplayTimeline(replay);
            fresh.Enter();
            for (var f = 0; f < 60; f++)
            {
                fresh.Step();
                fresh.Prepare(300);
            }
            var ms = Time(() => fresh.SeekTo(fresh.EndFrame * quarter / 4));
            early.Add((ms, fresh.LastSeekFrames));
            fresh.Leave();
        }

        // Chosen on the REPLAYS list for a second before Watch (a list at rest draws 20 frames a
        // second, each with a paused window's checkpoint work), then straight to the end.
        var listed = new ReplayTimeline(replay);
        for (var f = 0; f < 20; f++)
        {
            listed.Enter();
            listed.Prepare(1500);
            listed.Leave();
        }
        listed.Enter();
        var afterList = Time(() => listed.SeekTo(listed.EndFrame));
        var afterListFrames = listed.LastSeekFrames;
        listed.Leave();

        var before = Heap();
        var timeline = new ReplayTimeline(replay);
        timeline.Enter();
        var cold = Time(() => timeline.SeekTo(timeline.EndFrame));
        timeline.SeekTo(0);
        var prepare = Time(() => { while (timeline.Prepare(1000)) { } });
        var random = new Random(1);
        var seeks = new List<double>();
        var seekFrames = new List<long>();
        for (var i = 0; i < 200; i++)
        {
            var target = random.NextInt64(0, timeline.EndFrame + 1);
            seeks.Add(Time(() => timeline.SeekTo(target)));
            seekFrames.Add(timeline.LastSeekFrames);
        }
        var back = new List<double>();
        var backFrames = new List<long>();
        timeline.SeekTo(timeline.EndFrame / 2);
        // A frame back at a time, three presses a second: between two, the checkpoint work of the
        // twenty frames a paused 60 Hz window draws.
        for (var i = 0; i < 30; i++)
        {
            back.Add(Time(() => timeline.SeekTo(timeline.Frame - 1)));
            backFrames.Add(timeline.LastSeekFrames);
            for (var f = 0; f < 20; f++) timeline.Prepare(1500);
        }
        // The bar dragged from the end back to a quarter over two seconds, paused: a scrub every
        // displayed frame with that frame's checkpoint work between, then the exact seek where it ends.
        while (timeline.Prepare(1000)) { }
        timeline.SeekTo(timeline.EndFrame);
        var drag = new List<double>();
        var dragFrames = new List<long>();
        for (var i = 1; i <= 120; i++)
        {
            var target = timeline.EndFrame - timeline.EndFrame * 3 / 4 * i / 120;
            drag.Add(Time(() => timeline.ScrubTo(target)));
            dragFrames.Add(timeline.LastSeekFrames);
            timeline.Prepare(1500);
        }
        var dragEnd = Time(() => timeline.SeekTo(timeline.EndFrame / 4 + timeline.Spacing / 3));
        var dragEndFrames = timeline.LastSeekFrames;
        var memory = Heap() - before;
        timeline.Leave();
        seeks.Sort();
        back.Sort();
        seekFrames.Sort();
        backFrames.Sort();

        Console.WriteLine($"replay_frames: {timeline.EndFrame}");
        Console.WriteLine($"checkpoints: {timeline.Checkpoints.Count()} every {timeline.Spacing} frames");
        Console.WriteLine($"seek_to_end_cold_ms: {cold:0.0}");
        Console.WriteLine($"prepare_all_ms: {prepare:0.0}");
        Console.WriteLine($"seek_after_1s_worst_ms: {early.Max(e => e.Ms):0.0}");
        Console.WriteLine($"seek_after_1s_frames_worst: {early.Max(e => e.Frames)}");
        Console.WriteLine($"seek_to_end_after_list_1s_ms: {afterList:0.0}");
        Console.WriteLine($"seek_to_end_after_list_1s_frames: {afterListFrames}");
        Console.WriteLine($"seek_median_ms: {seeks[seeks.Count / 2]:0.0}");
        Console.WriteLine($"seek_worst_ms: {seeks[^1]:0.0}");
        Console.WriteLine($"frame_back_median_ms: {back[back.Count / 2]:0.0}");
        Console.WriteLine($"frame_back_worst_ms: {back[^1]:0.0}");
        // Frames re-simulated: the machine-independent cost (milliseconds are these over the frame rate).
        Console.WriteLine($"seek_frames_median: {seekFrames[seekFrames.Count / 2]}");
        Console.WriteLine($"seek_frames_worst: {seekFrames[^1]}");
        Console.WriteLine($"frame_back_frames_median: {backFrames[backFrames.Count / 2]}");
        Console.WriteLine($"frame_back_frames_worst: {backFrames[^1]}");
        Console.WriteLine($"drag_back_median_ms: {drag.Order().ElementAt(drag.Count / 2):0.0}");
        Console.WriteLine($"drag_back_worst_ms: {drag.Max():0.0}");
        Console.WriteLine($"drag_back_frames_worst: {dragFrames.Max()}");
        Console.WriteLine($"drag_end_seek_ms: {dragEnd:0.0}");
        Console.WriteLine($"drag_end_seek_frames: {dragEndFrames}");
        Console.WriteLine($"cold_rate_frames_per_s: {timeline.EndFrame / (cold / 1000):0}");
        Console.WriteLine($"timeline_heap_mb: {memory / 1048576.0:0.0}");
        GC.KeepAlive(timeline);
        return 0;
    }

    private static double Time(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
