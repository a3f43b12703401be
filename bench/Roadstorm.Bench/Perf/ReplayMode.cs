using Roadstorm.Hosting;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// `sim-replay [frames]`: a fixed headless stretch of level 18 (seed 1, the autopilot's inputs, which
/// depend only on the seeded run), for instruction counting. Prints nothing but the frame count.
/// </summary>
public static class ReplayMode
{
    public const string Name = "sim-replay";

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : PerfSizes.ReplayFrames;
        var session = BenchMission.DensestLevelRun.Start(1, logSink: null);
        var pilot = new Autopilot();
        for (var i = 0; i < frames; i++)
        {
            pilot.BeforeFrame(session);
            session.Step();
        }
        Console.WriteLine($"frames: {frames}");
        return 0;
    }
}
