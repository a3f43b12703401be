/*
 * Checks the table of personal bests that shares one SQLite file with the progress store. The
 * tests open the progress store first, since that creates the file, and then open the record table
 * on the same path. They show that records survive a reopen, that a broken record table costs the
 * progress nothing, and that without a progress file the records live in memory. Both objects
 * write to one log, whose captured lines tell whether anything was reported.
 */
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine.Tests;

public sealed class RecordTableTests : IDisposable
{
    private const string Table = "personal_bests";

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();

    public RecordTableTests() => log.AddSink(lines);

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are closed, and on Windows an
        // open file would stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private string StorePath => folder.File("progress.db");

    /// <summary>
    /// Changes the file behind the engine's back. Pooling is off so that the connection lets go of
    /// the file on return, before a store opens it again.
    /// </summary>
    private void Sql(string sql)
    {
        using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Records_are_kept_beside_the_progress_and_read_back_after_a_reopen()
    {
        using (var progress = SqlitePreferenceStore.Open(StorePath, log))
        {
            progress.SetFloat("level", 4);
            var records = SqliteRecordTable.Open(StorePath, Table, log);
            Assert.True(records.IsPersistent);
            // Asked before the first Set, so the values found after the reopen can only come from
            // this session's writes.
            Assert.False(records.TryGet("level4.fastestWin", out _));
            records.Set("level4.fastestWin", 18.5);
            records.Set("level4.mostBoxes", 3);
            // Setting a name again replaces its value: 3 is gone and 5 is read back below.
            records.Set("level4.mostBoxes", 5);
            progress.SetInt("missiles", 77);
        }

        using var reopened = SqlitePreferenceStore.Open(StorePath, log);
        var again = SqliteRecordTable.Open(StorePath, Table, log);
        Assert.True(again.TryGet("level4.fastestWin", out var fastest));
        Assert.Equal(18.5, fastest);
        Assert.True(again.TryGet("level4.mostBoxes", out var boxes));
        Assert.Equal(5, boxes);
        // The records are no progress keys, and the progress is all there.
        Assert.Equal(["level", "missiles"], reopened.Snapshot().Select(p => p.Key));
        Assert.Equal(77, reopened.GetInt("missiles"));
        Assert.Empty(lines.Lines);
    }

    /// <summary>
    /// The first two rows put a table without the needed columns, or a view, under the expected
    /// name, so nothing is readable and the records are not persistent. In the third the table has
    /// the right shape but bad rows: 'lots' stays text even in a REAL column and x'00ff' is a blob
    /// as a name. Those rows are passed over, and only level2.mostBoxes counts as readable.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE personal_bests (x INTEGER); INSERT INTO personal_bests VALUES (1)", false, 0)]
    [InlineData("CREATE VIEW personal_bests AS SELECT 'level1.mostBoxes' AS name", false, 0)]
    [InlineData("CREATE TABLE personal_bests (name TEXT PRIMARY KEY NOT NULL, value REAL NOT NULL);" +
                "INSERT INTO personal_bests VALUES ('level1.mostBoxes', 'lots'), (x'00ff', 2), ('level2.mostBoxes', 7)", true, 1)]
    public void A_damaged_records_table_leaves_the_progress_alone(string damage, bool persistent, int readable)
    {
        using (var progress = SqlitePreferenceStore.Open(StorePath, log))
        {
            progress.SetFloat("level", 9);
            progress.SetInt("missiles", 300);
        }
        Sql(damage);

        using (var progress = SqlitePreferenceStore.Open(StorePath, log))
        {
            var records = SqliteRecordTable.Open(StorePath, Table, log);
            Assert.Equal(persistent, records.IsPersistent);
            Assert.Equal(readable, new[] { "level1.mostBoxes", "level2.mostBoxes" }.Count(n => records.TryGet(n, out _)));
            // A table that cannot be read is not written either; the session keeps the record in memory.
            records.Set("level9.mostBoxes", 4);
            Assert.True(records.TryGet("level9.mostBoxes", out _));
            // Written after the record on purpose: whatever happened to the record, the progress
            // store must still save, and 299 is read back after the reopen.
            progress.SetInt("missiles", 299);
            Assert.True(progress.IsPersistent);
            Assert.True(progress.IntegrityCheck());
        }

        using var reopened = SqlitePreferenceStore.Open(StorePath, log);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(9f, reopened.GetFloat("level"));
        Assert.Equal(299, reopened.GetInt("missiles"));
        // The progress store uses this word when it moves a broken file aside, which a fault in
        // the record table alone must not trigger.
        Assert.DoesNotContain(lines.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
        if (!persistent)
        {
            Assert.Single(lines.Lines, l => l.StartsWith("Personal bests in ", StringComparison.Ordinal));
            // The damaged table is left as it was found (the progress file was not replaced).
            Assert.True(File.Exists(StorePath));
            Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        }
    }

    [Fact]
    public void A_missing_progress_file_gives_records_in_memory_and_creates_nothing()
    {
        var records = SqliteRecordTable.Open(StorePath, Table, log);
        Assert.False(records.IsPersistent);
        records.Set("level0.mostBoxes", 2);
        Assert.True(records.TryGet("level0.mostBoxes", out var boxes));
        Assert.Equal(2, boxes);
        // Opening the table, setting a record and reading it must not create the database; only
        // the progress store does that.
        Assert.False(File.Exists(StorePath));
        Assert.Single(lines.Lines);
    }
}
