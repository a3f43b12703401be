using System.Diagnostics;
using Roadstorm.Engine;
using Roadstorm.Hosting;

namespace Roadstorm.Bench.Perf;

/// <summary>What one live frame cost: wall-clock ticks and managed bytes of the simulation step alone.</summary>
public readonly record struct FrameCost(long Ticks, long Bytes);

/// <summary>
/// The autopilot driving a mission for as many live frames as asked. The pilot's own work is outside
/// the measured step. When a run ends (won, lost or crashed) a fresh run of the same mission starts,
/// with the next seed; frames of the countdown and of the end are played but not measured.
/// </summary>
public sealed class LivePlay
{
    private readonly BenchMission mission;
    private readonly ILogSink? logSink;
    private ulong seed;

    public LivePlay(BenchMission mission, ulong firstSeed, ILogSink? logSink)
    {
        this.mission = mission;
        this.logSink = logSink;
        seed = firstSeed;
    }

    public int RunsStarted { get; private set; }

    /// <summary>Plays until <paramref name="liveFrames"/> live frames were measured, after <paramref name="warmup"/> live frames of each run.</summary>
    public List<FrameCost> Measure(int liveFrames, int warmup)
    {
        var costs = new List<FrameCost>(liveFrames);
        while (costs.Count < liveFrames) PlayOneRun(costs, liveFrames, warmup);
        return costs;
    }

    private void PlayOneRun(List<FrameCost> costs, int wanted, int warmup)
    {
        var session = mission.Start(seed++, logSink);
        RunsStarted++;
        var pilot = new Autopilot();
        var live = 0;
        var wasLive = false;
        // The countdown is a few seconds; a run that never goes live is a fault of the setup.
        for (var frame = 0; frame < 60 * 600 && costs.Count < wanted; frame++)
        {
            pilot.BeforeFrame(session);
            var liveBefore = GameState.RunIsLive;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Step();
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var liveAfter = GameState.RunIsLive;
            if (liveBefore && liveAfter)
            {
                wasLive = true;
                if (++live > warmup) costs.Add(new FrameCost(ticks, bytes));
            }
            else if (wasLive && !liveAfter) return;
        }
        if (!wasLive) throw new InvalidOperationException($"{mission.Name}: the run never went live");
    }
}
