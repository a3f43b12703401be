using System.Diagnostics;
using System.Globalization;
using Roadstorm.Engine;

namespace Roadstorm.Testing.Reliability;

/// <summary>What the crash test saw.</summary>
public sealed record CrashResult(int Kills, int KillsSurvived, long WritesConfirmed, long LastWrite, IReadOnlyList<string> Failures);

/// <summary>
/// Kills a writing child with SIGKILL at random moments and reopens the store after each kill, as the
/// game does after a crash: it must open without being moved aside, pass the integrity check, and hold
/// exactly the state after the last reported write (or the one after, whose report the kill cut off).
/// Several lanes run side by side, each with its own file; each child continues the file of its lane.
/// </summary>
public static class CrashDuringWrites
{
    public static CrashResult Run(string folder, int kills, int seed, int lanes = 4, int maxLifeMs = 800, int longLifeEvery = 0)
    {
        var results = new CrashResult[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var laneKills = kills / lanes + (lane < kills % lanes ? 1 : 0);
            results[lane] = RunLane(Path.Combine(folder, "lane" + lane, "progress.db"), laneKills, seed * 31 + lane, maxLifeMs, longLifeEvery);
        });
        return new CrashResult(
            results.Sum(r => r.Kills), results.Sum(r => r.KillsSurvived), results.Sum(r => r.WritesConfirmed),
            results.Max(r => r.LastWrite), results.SelectMany(r => r.Failures).ToList());
    }

    private static CrashResult RunLane(string path, int kills, int seed, int maxLifeMs, int longLifeEvery)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        long verified = 0, confirmed = 0;
        var survived = 0;
        for (var kill = 1; kill <= kills; kill++)
        {
            // Now and then a life longer than the store's checkpoint interval, so kills also land in checkpoints.
            var lifeMs = longLifeEvery > 0 && kill % longLifeEvery == 0 ? random.Next(3000, 4500) : random.Next(0, maxLifeMs);
            var (reported, started, errors) = WriteUntilKilled(path, random.Next(), lifeMs);
            if (errors.Length > 0) failures.Add($"{path} kill {kill}: the writer said: {errors}");
            if (started >= 0 && started != verified)
                failures.Add($"{path} kill {kill}: the writer found write {started} at open, the last check saw {verified}");
            var last = reported ?? verified;
            confirmed += Math.Max(0, last - verified);

            var problem = Reopen(path, out var held);
            if (problem == null && held < last) problem = $"holds write {held} but write {last} had returned";
            if (problem == null && held > last + 1) problem = $"holds write {held}, beyond the one in flight ({last + 1})";
            if (problem == null) survived++;
            else failures.Add($"{path} kill {kill} after {lifeMs} ms: {problem}");
            verified = Math.Max(held, verified);
        }
        return new CrashResult(kills, survived, confirmed, verified, failures);
    }

    /// <summary>Runs one child for about <paramref name="lifeMs"/> after it is ready, then SIGKILLs it.</summary>
    private static (long? Reported, long Started, string Errors) WriteUntilKilled(string path, int seed, int lifeMs)
    {
        using var child = ChildProcess.StartMode(StoreWriterMode.Name, path, seed.ToString(CultureInfo.InvariantCulture));
        long reported = -1, started = -1;
        var ready = new ManualResetEventSlim(false);
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref started, long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                    ready.Set();
                }
                // Only whole lines count: the dot is the last thing written for a write.
                else if (line.EndsWith('.') && long.TryParse(line.AsSpan(0, line.Length - 1), CultureInfo.InvariantCulture, out var n))
                    Interlocked.Exchange(ref reported, n);
            }
            ready.Set();
        }) { IsBackground = true };
        reader.Start();
        var errors = child.StandardError.ReadToEndAsync();

        ready.Wait(TimeSpan.FromSeconds(30));
        if (lifeMs > 0) Thread.Sleep(lifeMs);
        try
        {
            child.Kill(entireProcessTree: false); // SIGKILL on Unix
        }
        catch (InvalidOperationException)
        {
            // Already gone: its stderr says why.
        }
        child.WaitForExit();
        reader.Join();
        var startedAt = Interlocked.Read(ref started);
        var last = Interlocked.Read(ref reported);
        return (last >= 0 ? last : startedAt >= 0 ? startedAt : null, startedAt, errors.Result.Trim());
    }

    /// <summary>Opens the store as the game would after the crash; returns what is wrong, or null.</summary>
    private static string? Reopen(string path, out long held)
    {
        held = 0;
        var lines = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(lines);
        using var store = SqlitePreferenceStore.Open(path, log);
        if (lines.Lines.Count > 0) return "reopening logged: " + string.Join(" | ", lines.Lines);
        if (!store.IsPersistent) return "the store did not open for writing";
        if (!store.IntegrityCheck()) return "the integrity check failed";
        return WriteSequence.Check(store, out held);
    }
}
