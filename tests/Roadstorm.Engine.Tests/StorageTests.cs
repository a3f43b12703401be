/*
 * Checks the preference store that keeps game progress in a SQLite file and answers from memory
 * when the file cannot be used. Most tests write through one store, then open a second one on the
 * same path or on a copy of the files, so that the values read must have come from disk. Others
 * damage the file, block its folder or hold its write lock, and check that values stay readable
 * and that the trouble is logged once. The log lines gathered in one sink per test are part of the
 * expected result, and an empty list means the store had nothing to report.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();

    public StorageTests() => log.AddSink(lines);

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("progress.db");

    /// <summary>
    /// Without a path it opens the test's usual file; tests pass one to open a copy or a place that
    /// cannot be written.
    /// </summary>
    private SqlitePreferenceStore OpenStore(string? path = null) => SqlitePreferenceStore.Open(path ?? StorePath, log);

    [Fact]
    public void Typed_values_survive_a_reopen()
    {
        using (var store = OpenStore())
        {
            store.SetInt("level", 7);
            store.SetInt("missiles", int.MinValue);
            store.SetFloat("bestTime", 12.345f);
            store.SetString("car", "Grüne Straße 🚗");
            store.SetString("empty", "");
            store.SetInt("level", 8); // overwrite keeps the last value
            Assert.True(store.IsPersistent);
        }

        using var reopened = OpenStore();
        Assert.Equal(8, reopened.GetInt("level"));
        Assert.Equal(int.MinValue, reopened.GetInt("missiles"));
        Assert.Equal(12.345f, reopened.GetFloat("bestTime"));
        Assert.Equal("Grüne Straße 🚗", reopened.GetString("car"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        // Snapshot lists the keys in alphabetical order, not in the order they were written, and
        // "level" appears once although it was set twice.
        Assert.Equal(
            ["bestTime", "car", "empty", "level", "missiles"],
            reopened.Snapshot().Select(e => e.Key));
        Assert.True(reopened.IntegrityCheck());
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// Values that a conversion through text or a careless comparison could change: both zeros, the
    /// smallest and largest magnitudes, the infinities, NaN, and 16777216, which is 2 to the power
    /// of 24, where floats stop holding every whole number.
    /// </summary>
    public static TheoryData<float> AwkwardFloats => new()
    {
        0.1f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, 16777216f, 1f / 3f,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        using (var store = OpenStore())
        {
            store.SetFloat("f", 1f); // a different value first, so the write of the awkward one is not skipped
            store.SetFloat("f", value);
        }

        using var reopened = OpenStore();
        var read = reopened.GetFloat("f", 99f);
        // NaN is only asked to come back as some NaN, not with the same bits. The others are
        // compared by bits because 0 and -0 are equal as floats and a lost sign would go
        // unnoticed.
        if (float.IsNaN(value)) Assert.True(float.IsNaN(read), $"read {read}");
        else Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Negative_zero_after_zero_is_written()
    {
        using (var store = OpenStore())
        {
            store.SetFloat("f", 0f);
            // 0f == -0f is true, so a store that skips unchanged values by comparing them with ==
            // would drop this write.
            store.SetFloat("f", -0f);
        }

        using var reopened = OpenStore();
        // The default is positive, so a missing key fails here as well as a lost sign.
        Assert.True(float.IsNegative(reopened.GetFloat("f", 1f)));
    }

    [Fact]
    public void Missing_keys_and_other_types_read_the_default_before_and_after_a_reopen()
    {
        // Runs against the store that made the writes and again after a reopen, so values held in
        // memory and values loaded from the file must follow the same type rules.
        void Check(SqlitePreferenceStore store)
        {
            Assert.Equal(0, store.GetInt("never"));
            Assert.Equal(5, store.GetInt("never", 5));
            Assert.Equal("", store.GetString("never"));
            Assert.False(store.HasKey("never"));

            Assert.Equal(-1, store.GetInt("level", -1)); // written as float
            Assert.Equal("d", store.GetString("level", "d"));
            Assert.Equal(3f, store.GetFloat("level"));

            // The last write decides the type: the string replaced the int under this key, so
            // reading it as an int now gives the default.
            Assert.Equal(2.5f, store.GetFloat("name", 2.5f)); // first int, then string
            Assert.Equal(0, store.GetInt("name"));
            Assert.Equal("Ada", store.GetString("name"));
        }

        using (var store = OpenStore())
        {
            store.SetFloat("level", 3f);
            store.SetInt("name", 4);
            store.SetString("name", "Ada");
            Check(store);
        }

        using var reopened = OpenStore();
        Check(reopened);
    }

    [Fact]
    public void A_write_is_committed_before_the_call_returns()
    {
        using var store = OpenStore();
        store.SetInt("stock", 600);
        store.SetString("car", "2");

        // What a kill leaves behind: the files as they are on disk right now, store still open.
        using var afterKill = new TempFolder();
        // With write-ahead logging a committed value may still be only in the -wal file, so
        // copying the main file alone could lose it. The owner record is copied with it to give
        // the new store the same set of files a killed process would leave.
        foreach (var suffix in new[] { "", "-wal", WalOwnerRecord.Suffix })
            if (File.Exists(StorePath + suffix)) File.Copy(StorePath + suffix, afterKill.File("progress.db" + suffix));

        using var recovered = OpenStore(afterKill.File("progress.db"));
        Assert.Equal(600, recovered.GetInt("stock"));
        Assert.Equal("2", recovered.GetString("car"));
        // Picking up the files of a store that was never closed is normal and must not be reported
        // as damage.
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void Dispose_folds_the_wal_into_the_database()
    {
        using (var store = OpenStore())
            for (var i = 0; i < 50; i++) store.SetInt("k" + i, i);

        // Either outcome is fine, a WAL file that is gone or one of zero length; what matters is
        // that no data is left in it.
        var wal = new FileInfo(StorePath + "-wal");
        Assert.True(!wal.Exists || wal.Length == 0, $"WAL left with {(wal.Exists ? wal.Length : 0)} bytes");

        // The main file alone now holds everything.
        using var copy = new TempFolder();
        File.Copy(StorePath, copy.File("progress.db"));
        using var reopened = OpenStore(copy.File("progress.db"));
        Assert.Equal(49, reopened.GetInt("k49"));
    }

    /// <summary>
    /// The ways the store's path can be spoiled, each produced by MakeDamaged. Folder differs from
    /// the rest: a directory stands where the file should be.
    /// </summary>
    public enum Damage { EmptyFile, RandomBytes, ShortFile, Truncated, OverwrittenPages, Folder }

    [Theory]
    [InlineData(Damage.EmptyFile)]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.ShortFile)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.OverwrittenPages)]
    [InlineData(Damage.Folder)]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_fresh(Damage damage)
    {
        // Has to come before the fake WAL is written, because two of the cases open and close a
        // real store on this path to get a file worth damaging.
        MakeDamaged(damage);
        // Stays null for the Folder case, since File.Exists is false for a directory; the check
        // below then looks for the inner folder instead of comparing bytes.
        byte[]? original = File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : null;
        File.WriteAllText(StorePath + "-wal", "not a wal either");

        using (var store = OpenStore())
        {
            var line = Assert.Single(lines.Lines);
            Assert.Contains("damaged", line);
            Assert.DoesNotContain('\n', line);
            // Takes the new path out of the log line, for example one ending in
            // progress.db.damaged- followed by eight digits, a dash and six digits, with a further
            // number allowed at the end. If the wording does not match, the group is empty and the
            // next assertion fails.
            var aside = Regex.Match(line, @"moved it to (\S+progress\.db\.damaged-\d{8}-\d{6}(-\d+)?) ").Groups[1].Value;
            Assert.NotEqual("", aside);
            if (original != null) Assert.Equal(original, File.ReadAllBytes(aside));
            else Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
            // The WAL moves along under the matching name. Left behind, it would lie beside the
            // fresh database as if it belonged to it.
            Assert.Equal("not a wal either", File.ReadAllText(aside + "-wal"));

            Assert.True(store.IsPersistent);
            Assert.True(store.IntegrityCheck());
            Assert.Empty(store.Snapshot());
            store.SetInt("level", 2);
        }

        using var reopened = OpenStore();
        Assert.Equal(2, reopened.GetInt("level"));
        // Still the one line from the first open: the fresh file is sound, so opening it again
        // reports nothing.
        Assert.Single(lines.Lines);
    }

    private void MakeDamaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.EmptyFile:
                File.WriteAllBytes(StorePath, []);
                break;
            case Damage.RandomBytes:
                var noise = new byte[8192];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(StorePath, noise);
                break;
            case Damage.ShortFile:
                File.WriteAllText(StorePath, "SQLite format");
                break;
            case Damage.Truncated:
            case Damage.OverwrittenPages:
                WriteManyValues();
                var bytes = File.ReadAllBytes(StorePath);
                // Four pages of 4096 bytes are 16384. The overwrite covers offsets 4096 to 12287,
                // so the file must reach beyond that for the damage to lie inside it.
                Assert.True(bytes.Length >= 4 * 4096, "need a few pages to damage");
                if (damage == Damage.Truncated) bytes = bytes[..(bytes.Length / 2)];
                else Array.Fill(bytes, (byte)0xA5, 4096, 2 * 4096); // pages 2 and 3, header intact
                File.WriteAllBytes(StorePath, bytes);
                break;
            case Damage.Folder:
                Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
                break;
        }
    }

    private void WriteManyValues()
    {
        using var store = OpenStore();
        // The values alone come to 17090 characters (400 times 40, plus 1090 digits), which is
        // already more than the 16384 bytes MakeDamaged asks for.
        for (var i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 40) + i);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_keeps_values_in_memory_and_logs_once()
    {
        // A file where the folder should be stops even root.
        File.WriteAllText(folder.File("blocker"), "keep me");
        var path = Path.Combine(folder.File("blocker"), "progress.db");

        using var store = OpenStore(path);
        // Ten writes that cannot reach the disk, yet the log below holds a single line: the
        // failure is reported once and not per write.
        for (var i = 0; i < 10; i++) store.SetInt("level", i);
        store.SetString("car", "3");

        Assert.False(store.IsPersistent);
        Assert.False(store.IntegrityCheck());
        Assert.Equal(9, store.GetInt("level"));
        Assert.Equal("3", store.GetString("car"));
        Assert.Contains(path, Assert.Single(lines.Lines));
        Assert.Equal("keep me", File.ReadAllText(folder.File("blocker")));
    }

    [Fact]
    public void A_failing_write_is_said_once_kept_in_memory_and_saved_when_writes_work_again()
    {
        using var store = OpenStore();
        store.SetInt("level", 1);

        // Another program holding the write lock makes every write fail, as a full disk would.
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            store.SetInt("level", 2);
            store.SetString("car", "3");
            store.SetFloat("time", 1.5f);

            // IsPersistent follows the current state: it was true for a healthy store, is false
            // while writes fail and becomes true again once the waiting values are saved.
            Assert.False(store.IsPersistent);
            Assert.Equal(2, store.GetInt("level"));
            Assert.Equal("3", store.GetString("car"));
            Assert.Equal(1.5f, store.GetFloat("time"));
            Assert.Contains("memory only", Assert.Single(lines.Lines));
            // Taking the notice removes it from the store's hands, so the later call gets the
            // message about saving again. The screen text is a short form, while the log text is
            // the very line in the sink.
            Assert.True(store.TryTakeNotice(out var failed));
            Assert.StartsWith("Progress cannot be saved: ", failed.ScreenLine);
            Assert.Equal(lines.Lines.Single(), failed.LogLine);
        }

        // The lock is gone: the next write (or the timer) saves everything that waited.
        store.SetInt("stock", 9);
        // Saving may happen on a timer and not within SetInt, so the test waits up to ten seconds.
        // Both conditions are needed: writes work again, and none of the values held back is still
        // waiting.
        Assert.True(SpinWait.SpinUntil(() => store.IsPersistent && store.UnsavedCount == 0, TimeSpan.FromSeconds(10)), $"never saved again: {store.UnsavedCount} waiting, {string.Join(" | ", lines.Lines)}");
        Assert.True(store.TryTakeNotice(out var saved));
        Assert.Equal("Progress saved again", saved.ScreenLine);
        // One line for the failure and one for the recovery, although three writes failed in
        // between.
        Assert.Equal(2, lines.Lines.Count);

        // Copied while the first store is still open, so the values read below come from what is
        // on disk and not from its memory or from work done on Dispose.
        using var copy = new TempFolder();
        foreach (var suffix in new[] { "", "-wal", WalOwnerRecord.Suffix })
            if (File.Exists(StorePath + suffix)) File.Copy(StorePath + suffix, copy.File("progress.db" + suffix));
        using var reopened = OpenStore(copy.File("progress.db"));
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal("3", reopened.GetString("car"));
        Assert.Equal(1.5f, reopened.GetFloat("time"));
        Assert.Equal(9, reopened.GetInt("stock"));
        Assert.Equal(2, lines.Lines.Count);
    }

    [FactWhenPermissionsBlockWrites]
    public void A_read_only_folder_still_loads_saved_progress_and_runs_on_memory()
    {
        // Closed before the folder is locked, so the value is already in the file when the
        // read-only open comes.
        using (var store = OpenStore()) store.SetInt("level", 5);
        if (OperatingSystem.IsWindows()) return; // the attribute has skipped this already
        // Read and execute allow the folder to be listed and entered, but no file can be created
        // in it.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        using var readOnly = OpenStore();
        Assert.Equal(5, readOnly.GetInt("level"));
        readOnly.SetInt("level", 6);
        readOnly.SetInt("stock", 10);
        Assert.Equal(6, readOnly.GetInt("level"));
        Assert.Equal(10, readOnly.GetInt("stock"));
        Assert.False(readOnly.IsPersistent);
        // Opening and two writes that cannot be saved still add up to one line in the log.
        Assert.Single(lines.Lines);
    }
}
