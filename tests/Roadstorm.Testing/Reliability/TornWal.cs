using System.Buffers.Binary;
using Roadstorm.Engine;

namespace Roadstorm.Testing.Reliability;

/// <summary>What the torn-write test saw.</summary>
public sealed record TornWalResult(int Cases, int Passed, int Commits, int DistinctStatesSeen, IReadOnlyList<string> Failures);

/// <summary>
/// A power cut leaves the write-ahead log cut short, with a zeroed tail, or with garbled sectors.
/// The store is written commit by commit while the committed states are recorded; then copies of the
/// main file with a damaged WAL are opened. Each must open without being moved aside, pass the
/// integrity check, and hold exactly the state of the last commit whose frames are intact before the
/// first damaged byte: the checksums chain frame to frame, so nothing after that byte can count.
/// </summary>
public static class TornWal
{
    private const int WalHeaderBytes = 32;
    private const int FrameHeaderBytes = 24;

    public enum Tear { Cut, ZeroTail, Garble, GarbleThenCut }

    public static TornWalResult Run(string folder, int cases, int seed)
    {
        var random = new Random(seed);
        var (db, wal, owner, states) = RecordCommits(Path.Combine(folder, "source"), random);
        var commitEnds = CommitFrameEnds(wal);
        var failures = new List<string>();
        if (commitEnds.Count != states.Count - 1)
            failures.Add($"the WAL holds {commitEnds.Count} commits for {states.Count - 1} writes; the source store is not what this test expects");

        var seen = new HashSet<int>();
        var passed = 0;
        var casePath = Path.Combine(folder, "case", "progress.db");
        Directory.CreateDirectory(Path.GetDirectoryName(casePath)!);
        for (var i = 0; i < cases && failures.Count == 0; i++)
        {
            var tear = (Tear)(i % 4);
            var torn = Damage(wal, tear, random, out var firstBad);
            var expected = commitEnds.Count(end => end <= firstBad);
            var problem = OpenCopy(casePath, db, torn, owner, states, expected, out var found);
            if (found >= 0) seen.Add(found);
            if (problem == null) passed++;
            else failures.Add($"case {i} ({tear}, first bad byte {firstBad} of {wal.Length}): {problem}");
        }
        return new TornWalResult(cases, passed, states.Count - 1, seen.Count, failures);
    }

    /// <summary>Writes a store, recording the state after every commit, and takes the files as a power cut would find them.</summary>
    private static (byte[] Db, byte[] Wal, byte[] Owner, List<string> States) RecordCommits(string folder, Random random)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "progress.db");
        var log = new EngineLog();
        using (var store = SqlitePreferenceStore.Open(path, log))
            for (var k = 0; k < 6; k++) store.SetInt("base" + k, k); // lands in the main file on close

        for (var attempt = 0; ; attempt++)
        {
            using var store = SqlitePreferenceStore.Open(path, log);
            var db = File.ReadAllBytes(path);
            var states = new List<string> { StateOf(store) };
            for (var n = 1; n <= 60; n++)
            {
                // Every write changes its value, so each is one commit; long strings span overflow pages.
                var key = "key" + random.Next(0, 10);
                switch (random.Next(0, 4))
                {
                    case 0: store.SetInt(key, n); break;
                    case 1: store.SetFloat(key, n + 0.5f); break;
                    case 2: store.SetString(key, "v" + n); break;
                    default: store.SetString(key, "long" + n + new string('z', random.Next(1000, 9000))); break;
                }
                states.Add(StateOf(store));
            }
            var wal = File.ReadAllBytes(path + "-wal");
            // The store's record of its own WAL lies beside it, as after a power cut.
            var owner = File.ReadAllBytes(path + WalOwnerRecord.Suffix);
            // The background checkpoint must not have run: a real cut cannot lose checkpointed frames.
            if (db.AsSpan().SequenceEqual(File.ReadAllBytes(path)) && store.IsPersistent) return (db, wal, owner, states);
            if (attempt == 3) throw new InvalidOperationException("the store checkpointed during every recording");
        }
    }

    private static string StateOf(IPreferenceStore store) =>
        string.Join('\n', store.Snapshot().Select(e => $"{e.Key}\t{e.Type}\t{e.Value}"));

    /// <summary>Byte offsets just past each commit frame of an intact WAL.</summary>
    private static List<long> CommitFrameEnds(byte[] wal)
    {
        var ends = new List<long>();
        if (wal.Length < WalHeaderBytes) return ends;
        var pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        for (long at = WalHeaderBytes; at + FrameHeaderBytes + pageSize <= wal.Length; at += FrameHeaderBytes + pageSize)
        {
            // A commit frame records the database size after the commit; other frames hold zero.
            if (BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan((int)at + 4)) != 0) ends.Add(at + FrameHeaderBytes + pageSize);
        }
        return ends;
    }

    private static byte[] Damage(byte[] wal, Tear tear, Random random, out long firstBad)
    {
        var at = random.Next(0, wal.Length + 1);
        byte[] torn;
        switch (tear)
        {
            case Tear.Cut:
                torn = wal[..at];
                break;
            case Tear.ZeroTail:
                torn = (byte[])wal.Clone();
                Array.Clear(torn, at, torn.Length - at);
                break;
            default:
                torn = (byte[])wal.Clone();
                // A garbled run the size of a few sectors at most.
                var length = Math.Min(random.Next(1, 1600), torn.Length - at);
                random.NextBytes(torn.AsSpan(at, length));
                if (tear == Tear.GarbleThenCut) torn = torn[..random.Next(at, wal.Length + 1)];
                break;
        }
        firstBad = torn.Length;
        for (var i = 0; i < torn.Length; i++)
            if (torn[i] != wal[i]) { firstBad = i; break; }
        return torn;
    }

    private static string? OpenCopy(string path, byte[] db, byte[] wal, byte[] owner, List<string> states, int expected, out int found)
    {
        found = -1;
        foreach (var suffix in (string[])["", "-wal", "-shm", WalOwnerRecord.Suffix]) File.Delete(path + suffix);
        File.WriteAllBytes(path, db);
        File.WriteAllBytes(path + "-wal", wal);
        File.WriteAllBytes(path + WalOwnerRecord.Suffix, owner);

        var lines = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(lines);
        using var store = SqlitePreferenceStore.Open(path, log);
        if (lines.Lines.Count > 0) return "opening logged: " + string.Join(" | ", lines.Lines);
        if (!store.IsPersistent) return "the store did not open for writing";
        if (!store.IntegrityCheck()) return "the integrity check failed";
        var state = StateOf(store);
        found = states.LastIndexOf(state);
        if (found < 0) return "holds a state that was never committed (a mix)";
        return found == expected ? null : $"holds the state after commit {found}, expected {expected}";
    }
}
