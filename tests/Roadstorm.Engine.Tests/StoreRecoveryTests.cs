/*
 * Checks how the SQLite progress store recovers when its files are not as it left them. Each test
 * prepares files in a temp folder, by copying an open store as a kill would leave it, writing
 * garbage, planting links or rows, or holding a lock, then opens the store and checks its values,
 * the files beside it and the log. Kill copies must be taken while the store is open, because
 * SQLite folds the WAL into the database when the last connection closes. Stores opened through
 * OpenStore share one log sink; helper stores get a log of their own, so their lines are not
 * counted.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine.Tests;

/// <summary>A store found with someone else's WAL, damaged with copies kept, holding rows it cannot read, or not a file at all.</summary>
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();

    public StoreRecoveryTests() => log.AddSink(lines);

    public void Dispose() => folder.Dispose();

    private string StorePath => folder.File("progress.db");

    private SqlitePreferenceStore OpenStore(string? path = null) => SqlitePreferenceStore.Open(path ?? StorePath, log);

    /// <summary>
    /// The database, its WAL and the WAL's owner record. SQLite's shared-memory file is left out
    /// because it is rebuilt from the WAL on the next open.
    /// </summary>
    private static readonly string[] StoreFiles = ["", "-wal", WalOwnerRecord.Suffix];

    /// <summary>The files of an open store as a kill would leave them, copied to <paramref name="target"/>.</summary>
    private static void CopyAsKilled(string source, string target, params string[] suffixes)
    {
        // With no suffixes named, all of StoreFiles are copied; a file that does not exist is
        // skipped, so the copy lacks it too.
        foreach (var suffix in suffixes.Length == 0 ? StoreFiles : suffixes)
            if (File.Exists(source + suffix)) File.Copy(source + suffix, target + suffix, overwrite: true);
    }

    /// <summary>Another copy of the game, killed with level 1 / diamond 3 still in its WAL.</summary>
    private string ForeignKilledStore()
    {
        var other = folder.File("other");
        Directory.CreateDirectory(other);
        var path = Path.Combine(other, "progress.db");
        using var store = SqlitePreferenceStore.Open(path, new EngineLog());
        store.SetFloat("level", 1);
        store.SetInt("diamond", 3);
        var killed = Path.Combine(other, "killed.db");
        // This has to run before the using closes the store; after a clean close the two values
        // would be in the database and there would be no WAL to plant.
        CopyAsKilled(path, killed);
        // A WAL starts with a 32-byte header, so a longer file has frame data after it. Without
        // that the tests would plant an empty WAL and prove nothing.
        Assert.True(new FileInfo(killed + "-wal").Length > 32, "the foreign WAL holds no frames");
        return killed;
    }

    /// <summary>
    /// Level 5 and diamond 42 differ from the foreign store's 1 and 3, so the values alone show
    /// whose data was applied. The store is closed on return, which leaves the values in the
    /// database file itself.
    /// </summary>
    private void SaveOwnProgress()
    {
        using var store = OpenStore();
        store.SetFloat("level", 5);
        store.SetInt("diamond", 42);
    }

    /// <summary>
    /// The ways a WAL can turn up that the store did not write: beside a cleanly closed store, with
    /// the owner record deleted, with a record still waiting for its first WAL, and with no
    /// database at all.
    /// </summary>
    public enum Stray { ForeignWalBesideClosedStore, ForeignWalWithoutOwnerRecord, ForeignWalWhileOwnRecordAwaitsFirstWrite, WalWithoutDatabase }

    [Theory]
    [InlineData(Stray.ForeignWalBesideClosedStore)]
    [InlineData(Stray.ForeignWalWithoutOwnerRecord)]
    [InlineData(Stray.ForeignWalWhileOwnRecordAwaitsFirstWrite)]
    [InlineData(Stray.WalWithoutDatabase)]
    public void A_wal_that_is_not_the_stores_own_is_kept_aside_with_the_file_and_not_applied(Stray stray)
    {
        var foreign = ForeignKilledStore();
        if (stray != Stray.WalWithoutDatabase) SaveOwnProgress();
        if (stray == Stray.ForeignWalWithoutOwnerRecord) File.Delete(StorePath + WalOwnerRecord.Suffix);
        if (stray == Stray.ForeignWalWhileOwnRecordAwaitsFirstWrite)
        {
            // Opened and killed before its first write: the record still waits for a fresh WAL of its own.
            var open = OpenStore();
            // The record is taken while the store is open and put back after the close, so
            // whatever the close does to it cannot replace the waiting state this case needs.
            CopyAsKilled(StorePath, folder.File("pending"), WalOwnerRecord.Suffix);
            open.Dispose();
            File.Copy(folder.File("pending") + WalOwnerRecord.Suffix, StorePath + WalOwnerRecord.Suffix, overwrite: true);
        }
        // Both files are read before the open under test, which may change or move them, so the
        // copies kept aside can be compared byte for byte. There are no own bytes when only a WAL
        // is planted.
        var ownBytes = File.Exists(StorePath) ? File.ReadAllBytes(StorePath) : null;
        var walBytes = File.ReadAllBytes(foreign + "-wal");
        // Just the WAL is planted, under the name SQLite looks for beside this database; the
        // foreign owner record stays behind.
        File.Copy(foreign + "-wal", StorePath + "-wal");
        lines.Clear();

        using (var store = OpenStore())
        {
            var line = Assert.Single(lines.Lines);
            Assert.Contains("not its own", line);
            // Takes the path of the kept files from the log line: a name ending in eight and six
            // digits, with an optional counter. A failed match gives an empty group, which the
            // next assertion catches.
            var aside = Regex.Match(line, @"kept both files as (\S+progress\.db\.stray-wal-\d{8}-\d{6}(-\d+)?) ").Groups[1].Value;
            Assert.NotEqual("", aside);
            Assert.Equal(walBytes, File.ReadAllBytes(aside + "-wal"));
            if (ownBytes != null) Assert.Equal(ownBytes, File.ReadAllBytes(aside));
            Assert.True(store.IsPersistent);
            Assert.True(store.IntegrityCheck());
            // With no database of its own the store starts empty, so level 1 and diamond 3 from
            // the foreign WAL must not appear. Otherwise the store's own 5 and 42 remain.
            if (stray == Stray.WalWithoutDatabase)
            {
                Assert.Empty(store.Snapshot());
            }
            else
            {
                Assert.Equal(5f, store.GetFloat("level"));
                Assert.Equal(42, store.GetInt("diamond"));
            }
            store.SetInt("missiles", 30);
        }

        // The store's own WAL from then on opens as before, with no line.
        lines.Clear();
        using var reopened = OpenStore();
        Assert.Empty(lines.Lines);
        Assert.Equal(30, reopened.GetInt("missiles"));
    }

    /// <summary>
    /// Three moments at which a kill leaves the store's own WAL behind: after several writes, after
    /// the first write but with the record still as it was before it, and after the WAL has
    /// restarted from its beginning.
    /// </summary>
    public enum OwnWal { KilledAfterWrites, KilledRightAfterTheFirstWriteOfALaunch, KilledAfterTheWalStartedOver }

    [Theory]
    [InlineData(OwnWal.KilledAfterWrites)]
    [InlineData(OwnWal.KilledRightAfterTheFirstWriteOfALaunch)]
    [InlineData(OwnWal.KilledAfterTheWalStartedOver)]
    public void The_stores_own_wal_after_a_kill_is_applied_without_a_line(OwnWal own)
    {
        SaveOwnProgress();
        var killed = folder.File("killed.db");
        using (var store = OpenStore())
        {
            // The record as it stands before this launch's first write: waiting for a fresh WAL.
            File.Copy(StorePath + WalOwnerRecord.Suffix, folder.File("pending-record"));
            store.SetInt("diamond", 43);
            if (own == OwnWal.KilledAfterTheWalStartedOver)
            {
                // A checkpoint that copies every frame (as the store's own thread runs), then a write: the WAL starts over.
                using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    other.Open();
                    using var checkpoint = other.CreateCommand();
                    // A passive checkpoint moves the frames into the database without waiting for
                    // other connections. Once every frame is moved, SQLite's next write starts
                    // again at the top of the WAL with new salts in the header, which is what
                    // setting 44 brings about.
                    checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    checkpoint.ExecuteNonQuery();
                }
                store.SetInt("diamond", 44);
            }
            else if (own == OwnWal.KilledAfterWrites)
            {
                store.SetInt("diamond", 44);
            }
            CopyAsKilled(StorePath, killed);
            // Puts the record from before the write beside a WAL that already holds diamond 43, as
            // if the kill fell between the write and the record's update.
            if (own == OwnWal.KilledRightAfterTheFirstWriteOfALaunch)
                File.Copy(folder.File("pending-record"), killed + WalOwnerRecord.Suffix, overwrite: true);
        }
        lines.Clear();
        // Read before the recovering open, which may change both files; the text is used just to
        // explain a failure below.
        var before = $" record {WalOwnerRecord.Read(killed)} wal {WalHeader.Read(killed + "-wal")}";
        // Confirms that the WAL really restarted: the record still names the earlier salt while
        // the header has a new one. Without this the case could pass without testing a restart.
        if (own == OwnWal.KilledAfterTheWalStartedOver)
            Assert.NotEqual(WalOwnerRecord.Read(killed)!.Salt1, WalHeader.Read(killed + "-wal")!.Value.Salt1);
        using var recovered = OpenStore(killed);
        Assert.True(lines.Lines.Count == 0, string.Join(" | ", lines.Lines) + before);
        // The first-write case stops at 43; the other two go on to write 44 before the copy is
        // taken.
        Assert.Equal(own == OwnWal.KilledRightAfterTheFirstWriteOfALaunch ? 43 : 44, recovered.GetInt("diamond"));
        Assert.Equal(5f, recovered.GetFloat("level"));
    }

    [Fact]
    public void Each_start_keeps_a_copy_and_a_damaged_store_comes_back_from_the_newest_sound_one()
    {
        // Four launches, each changing the level: three copies kept, each the state its start found.
        for (var level = 1; level <= 4; level++)
        {
            using var store = OpenStore();
            store.SetFloat("level", level);
        }
        for (var g = 1; g <= StoreBackups.Kept; g++)
        {
            using var copy = SqlitePreferenceStore.Open(StoreBackups.PathOf(StorePath, g), new EngineLog());
            // Start 1 finds no store, and starts 2, 3 and 4 find levels 1, 2 and 3. Copy 1 is the
            // newest, so copies 1, 2 and 3 hold levels 3, 2 and 1, which is 4 - g.
            Assert.Equal(4 - g, copy.GetFloat("level"));
        }
        Assert.False(File.Exists(StoreBackups.PathOf(StorePath, StoreBackups.Kept + 1)));

        // The next start copies level 4; one more that finds nothing new does not push level 3 out.
        using (OpenStore()) { }
        using (OpenStore()) { }
        // Copy 1 now holds level 4 and copy 2 level 3. Had the second idle start made a copy as
        // well, level 4 would be in both.
        using (var second = SqlitePreferenceStore.Open(StoreBackups.PathOf(StorePath, 2), new EngineLog()))
            Assert.Equal(3f, second.GetFloat("level"));

        // The newest copy is damaged too; the next one is used.
        File.WriteAllText(StorePath, "garbage, not a database");
        File.WriteAllText(StoreBackups.PathOf(StorePath, 1), "also garbage");
        lines.Clear();
        using var restored = OpenStore();
        var line = Assert.Single(lines.Lines);
        Assert.Contains("was damaged", line);
        // Copy 1 is garbage, so the restore must check it, pass over it and go on to copy 2, which
        // brings back level 3 and not 4.
        Assert.Contains("restored the copy kept at " + StoreBackups.PathOf(StorePath, 2), line);
        Assert.Equal(3f, restored.GetFloat("level"));
        Assert.True(restored.IsPersistent);
        Assert.True(restored.IntegrityCheck());
    }

    [Fact]
    public void Copies_are_made_and_put_back_without_writing_through_links_planted_beside_the_store()
    {
        if (OperatingSystem.IsWindows()) return;
        var outside = folder.File("outside");
        File.WriteAllText(outside, "");
        // The names the copy and the restore once wrote to point outside.
        foreach (var name in new[] { ".backup-new", ".restoring" })
            File.CreateSymbolicLink(StorePath + name, outside);
        // Two launches are needed for one copy: the first finds no store, and the second copies
        // the level 1 it finds before setting 2. That is why the restore below gives 1.
        for (var level = 1; level <= 2; level++)
        {
            using var store = OpenStore();
            store.SetFloat("level", level);
        }
        File.WriteAllText(StorePath, "garbage, not a database");

        using var restored = OpenStore();

        Assert.Equal(1f, restored.GetFloat("level"));
        Assert.Equal(0, new FileInfo(outside).Length);
        // A null link target means the restored store is a file of its own and not one of the
        // planted links moved into place.
        Assert.Null(new FileInfo(StorePath).LinkTarget);
        Assert.Empty(Directory.GetFiles(folder.Path, ".*.tmp"));
    }

    [Fact]
    public void A_store_another_program_held_at_launch_is_opened_once_let_go_and_gets_every_value_set_meanwhile()
    {
        using (var first = OpenStore())
        {
            first.SetFloat("level", 3);
            first.SetInt("missiles", 50);
        }
        // Pooling is off so that Dispose closes the file and gives up its locks at once, instead
        // of handing the connection back to a pool.
        var holder = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        holder.Open();
        using (var hold = holder.CreateCommand())
        {
            // Setting each key to itself alters no value but makes the transaction a real write,
            // and exclusive locking mode keeps the file locks until the connection closes. The
            // transaction is not committed, so closing rolls it back.
            hold.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE preferences SET key = key";
            hold.ExecuteNonQuery();
        }

        using var store = OpenStore();
        // The store still opens and takes values, but keeps them in memory; the two set below are
        // the two that the later log line counts.
        Assert.False(store.IsPersistent);
        Assert.Contains("for writing", Assert.Single(lines.Lines));
        store.SetFloat("level", 7);
        store.SetString("note", "set while held");
        holder.Dispose();

        // The look runs every few seconds; the game's next call opens the file.
        var notices = new List<string>();
        // The deadline makes a store that never recovers fail on the missing notice after 30
        // seconds instead of looping for ever.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!notices.Contains("Progress saved again") && DateTime.UtcNow < deadline)
        {
            if (store.TryTakeNotice(out var notice)) notices.Add(notice.ScreenLine);
            else Thread.Sleep(50);
        }
        Assert.Equal(2, notices.Count);
        Assert.StartsWith("Progress cannot be saved: ", notices[0]);
        Assert.Equal("Progress saved again", notices[1]);
        Assert.EndsWith("again: 2 values kept in memory are written", lines.Lines.Last());
        Assert.True(store.IsPersistent);
        Assert.Equal(0, store.UnsavedCount);
        // Level 7 was set while the file was held and replaces the 3 in it, while missiles 50 was
        // known just to the file, so both sources must be merged.
        Assert.Equal((7f, 50), (store.GetFloat("level"), store.GetInt("missiles")));
        store.SetInt("missiles", 49);
        // The using declaration would close the store only at the end of the method; closing it
        // here lets the reopen read what reached the disk.
        store.Dispose();

        using var reopened = OpenStore();
        Assert.Equal((7f, 49, "set while held"), (reopened.GetFloat("level"), reopened.GetInt("missiles"), reopened.GetString("note")));
        Assert.True(reopened.IntegrityCheck());
    }

    [Fact]
    public void Rows_this_build_cannot_read_are_said_once_kept_aside_and_read_as_the_default()
    {
        using (var store = OpenStore()) store.SetInt("level", 3);
        using (var db = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            db.Open();
            using var insert = db.CreateCommand();
            // Three unreadable rows: a type of 7 although 600 would fit an int, a number above the
            // 2147483647 an int can hold, and a blob of two bytes.
            insert.CommandText =
                "INSERT INTO preferences (key, type, value) VALUES ('missiles', 7, 600), ('diamond', 0, 5000000000), ('car', 2, x'00ff')";
            insert.ExecuteNonQuery();
        }

        using (var store = OpenStore())
        {
            Assert.Equal(3, lines.Lines.Count);
            foreach (var key in new[] { "missiles", "diamond", "car" })
            {
                Assert.Single(lines.Lines, l => l.Contains($"\"{key}\" holds a value this build cannot read") && l.Contains("kept it in the table"));
                Assert.False(store.HasKey(key));
            }
            // An unreadable row counts as absent, so the caller's default of -1 comes back and not
            // the 600 in the table.
            Assert.Equal(-1, store.GetInt("missiles", -1));
            Assert.Equal(3, store.GetInt("level"));
            store.SetInt("missiles", 30); // the game writes over the key; the copy aside stays
        }

        using var check = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT key, type, value FROM preferences_unreadable ORDER BY key";
        using var rows = read.ExecuteReader();
        var kept = new List<string>();
        while (rows.Read()) kept.Add($"{rows.GetString(0)} {rows.GetInt64(1)} {Convert.ToString(rows.GetValue(2), System.Globalization.CultureInfo.InvariantCulture)}");
        // Missiles is still 600 here although the game has since written 30 to the main table. The
        // blob is read as a byte array, which prints as its type name.
        Assert.Equal(["car 2 System.Byte[]", "diamond 0 5000000000", "missiles 7 600"], kept);
    }

    public enum NotAFile { NamedPipe, Oversized }

    [Theory]
    [InlineData(NotAFile.NamedPipe)]
    [InlineData(NotAFile.Oversized)]
    public async Task A_store_path_that_is_not_a_sane_file_is_moved_aside_without_waiting_on_it(NotAFile kind)
    {
        if (kind == NotAFile.NamedPipe)
        {
            if (!OperatingSystem.IsLinux()) return;
            using var mkfifo = Process.Start("mkfifo", StorePath);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            using var big = new FileStream(StorePath, FileMode.CreateNew);
            // One byte over the limit is the smallest size that must be refused. Setting the
            // length avoids writing that much data.
            big.SetLength(SqlitePreferenceStore.MaxFileBytes + 1);
        }

        // Opening a FIFO can block until something opens its other end, so the store is opened on
        // another thread and raced against a 20-second delay. A blocked open then fails the test
        // instead of hanging the run.
        var open = Task.Run(() => OpenStore());
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))));
        using var store = await open;
        var line = Assert.Single(lines.Lines);
        Assert.Contains(kind == NotAFile.NamedPipe ? "the path is a FIFO, not a regular file" : $"more than the {SqlitePreferenceStore.MaxFileBytes} bytes", line);
        Assert.Contains("moved it to", line);
        Assert.True(store.IsPersistent);
        store.SetInt("level", 1);
    }
}
