using Roadstorm.Engine;
using Roadstorm.Hosting;

namespace Roadstorm.Testing.Reliability;

/// <summary>What a long play saw; memory in bytes after a full collection.</summary>
public sealed record LongPlayResult(long Frames, int SceneLoads, long FirstTenthBytes, long LastTenthBytes, IReadOnlyList<string> Failures)
{
    public double Growth => FirstTenthBytes > 0 ? (double)(LastTenthBytes - FirstTenthBytes) / FirstTenthBytes : 0;
}

/// <summary>
/// One headless session played for a long time by <see cref="IFrameInput"/>, behaviour errors thrown.
/// Memory is sampled after full collections five times in the first tenth and five in the last; the
/// medians are compared, so one collection's noise does not decide.
/// </summary>
public static class LongPlay
{
    private const int SamplesPerTenth = 5;

    /// <summary>How much the memory after a full collection may grow from the first tenth of a long play to the last.</summary>
    public const double GrowthLimit = 0.10;

    public static LongPlayResult Run(IFrameInput input, long frames, ulong seed = 1)
    {
        var session = GameSession.Start(new GameSessionOptions
        {
            Prefs = new MemoryPreferenceStore(),
            Seed = seed,
            CaptureLog = false,
            SurviveBehaviourErrors = false,
        });
        var tenth = Math.Max(1, frames / 10);
        var step = Math.Max(1, tenth / SamplesPerTenth);
        var first = new List<long>();
        var last = new List<long>();
        var failures = new List<string>();
        var loads = 0;
        var seenLoads = session.Runtime.Scenes.LoadsCompleted;
        long frame = 0;
        try
        {
            while (frame < frames)
            {
                input.BeforeFrame(session);
                session.Step();
                frame++;
                if (session.Runtime.Scenes.LoadsCompleted != seenLoads)
                {
                    seenLoads = session.Runtime.Scenes.LoadsCompleted;
                    loads++;
                }
                if (frame % step != 0) continue;
                if (frame <= tenth && first.Count < SamplesPerTenth) first.Add(MemoryAfterFullCollection());
                else if (frame > frames - tenth && last.Count < SamplesPerTenth) last.Add(MemoryAfterFullCollection());
            }
        }
        catch (Exception e)
        {
            failures.Add($"frame {frame} in {session.Runtime.Scenes.ActiveSceneName}: {e}");
        }
        return new LongPlayResult(frame, loads, Median(first), Median(last), failures);
    }

    private static long MemoryAfterFullCollection()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static long Median(List<long> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
