using System.Diagnostics;
using Roadstorm.Engine;
using Roadstorm.Hosting;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// What one live frame cost: wall-clock ticks and managed bytes of the simulation step alone, and
/// whether the frame made new objects (traffic, boxes, missiles, road segments).
/// </summary>
public readonly record struct FrameCost(long Ticks, long Bytes, bool Spawned, int Objects, int Boxes, int PairTests);

/// <summary>
/// The autopilot driving a mission for as many live frames as asked. The pilot's own work is outside
/// the measured step. When a run ends (won, lost or crashed) the next run of the same mission starts
/// in the same session; frames of the countdown and of the end are played but not measured.
/// </summary>
public sealed class LivePlay
{
    private readonly BenchMission mission;
    private readonly ILogSink? logSink;
    private readonly ulong seed;
    private GameSession? session;

    public LivePlay(BenchMission mission, ulong firstSeed, ILogSink? logSink)
    {
        this.mission = mission;
        this.logSink = logSink;
        seed = firstSeed;
    }

    public int RunsStarted { get; private set; }

    /// <summary>
    /// Plays until <paramref name="liveFrames"/> live frames were measured, after <paramref name="warmup"/>
    /// live frames that are played but not kept (they can span runs).
    /// </summary>
    public List<FrameCost> Measure(int liveFrames, int warmup)
    {
        var costs = new List<FrameCost>(liveFrames);
        var skip = warmup;
        while (costs.Count < liveFrames) PlayOneRun(costs, liveFrames, ref skip);
        return costs;
    }

    private void PlayOneRun(List<FrameCost> costs, int wanted, ref int skip)
    {
        if (session is null) session = mission.Start(seed, logSink);
        else mission.Again(session);
        RunsStarted++;
        var pilot = new Autopilot();
        var wasLive = false;
        // The countdown is a few seconds; a run that never goes live is a fault of the setup.
        for (var frame = 0; frame < 60 * 600 && costs.Count < wanted; frame++)
        {
            pilot.BeforeFrame(session);

            var liveBefore = GameState.RunIsLive;
            var objects = session.Runtime.LiveObjects;
            var newestBefore = objects.Count > 0 ? objects[^1] : null;
            var countBefore = objects.Count;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            session.Step();
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var liveAfter = GameState.RunIsLive;
            if (liveBefore && liveAfter)
            {
                wasLive = true;
                // New objects are appended to the live list, so a new last one (or more of them) means a spawn.
                var spawned = objects.Count > countBefore || (objects.Count > 0 && !ReferenceEquals(objects[^1], newestBefore));
                if (skip > 0) skip--;
                else costs.Add(new FrameCost(ticks, bytes, spawned, objects.Count, session.Runtime.Contacts.ColliderCount, session.Runtime.Contacts.LastPairTests));

            }
            else if (wasLive && !liveAfter) return;
        }
        if (!wasLive) throw new InvalidOperationException($"{mission.Name}: the run never went live");
    }
}
