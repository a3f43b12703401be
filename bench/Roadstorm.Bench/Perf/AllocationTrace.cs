/*
 * Prints two views of the managed bytes allocated during play. First LivePlay measures whole
 * frames, and the frames that allocated are grouped by size. Then a second session is stepped by
 * the autopilot, and on sampled frames each active behaviour's Update and LateUpdate are called by
 * hand to add up bytes per type. Both parts log to one temporary folder, deleted at the end.
 */
using Roadstorm.Engine;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// `alloc-trace`: where the garbage of a live run comes from. Lists the frames that allocated, and
/// replays each behaviour's Update on a throwaway run to name the ones that allocate by themselves.
/// </summary>
public static class AllocationTrace
{
    public const string Name = "alloc-trace";

    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("roadstorm-trace-").FullName;
        try
        {
            using var log = FileLogSink.Open(Path.Combine(folder, "trace.log"));
            var mission = (args.Length > 0 && args[0] == "race" ? BenchMission.LastRace : BenchMission.DensestLevelRun);
            var costs = new LivePlay(mission, 7, log).Measure(PerfSizes.AllocFrames, PerfSizes.AllocWarmupFrames);
            var byBytes = costs.Select((c, i) => (Frame: i, c.Bytes)).Where(f => f.Bytes > 0).ToList();
            Console.WriteLine($"{byBytes.Count} of {costs.Count} frames allocated, {byBytes.Sum(f => f.Bytes)} B");
            // Frames with exactly the same byte count form one group; the 15 most frequent are
            // shown, which separates a steady cost from a rare one.
            foreach (var group in byBytes.GroupBy(f => f.Bytes).OrderByDescending(g => g.Count()).Take(15))
                Console.WriteLine($"  {group.Key} B x {group.Count()} (first at live frame {group.First().Frame})");

            var session = mission.Start(11, log);
            var pilot = new Roadstorm.Hosting.Autopilot();
            var seen = new Dictionary<string, long>();
            for (var frame = 0; frame < 3000; frame++)
            {
                pilot.BeforeFrame(session);
                session.Step();
                // Samples every tenth live frame, so at most 300 of the 3000.
                if (!GameState.RunIsLive || frame % 10 != 0) continue;
                // A copy, because an Update may spawn objects and so change the live list during
                // the loop.
                foreach (var obj in session.Runtime.LiveObjects.ToList())
                {
                    if (!obj.ActiveInHierarchy) continue;
                    foreach (var b in obj.Components.OfType<Behaviour>().ToList())
                    {
                        // The counter covers this thread only and is read after the list copies
                        // are made, so their bytes are not charged to the behaviour.
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        // These calls come on top of the frame's own step and push the game state
                        // further, so this session serves no other figure.
                        b.Update();
                        b.LateUpdate();
                        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                        if (bytes > 0) seen[b.GetType().Name] = seen.GetValueOrDefault(b.GetType().Name) + bytes;
                    }
                }
            }
            foreach (var (type, bytes) in seen.OrderByDescending(p => p.Value)) Console.WriteLine($"  {type}: {bytes} B");
        }
        finally
        {
            // The log is disposed when the try block is left, before this runs, so the file is
            // already closed.
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }
}
