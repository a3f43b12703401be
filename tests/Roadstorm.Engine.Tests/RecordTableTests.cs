/*
 * Exercises the table of personal records that lives in the same SQLite file as the game's
 * progress. Most tests open the progress store first so that the file exists, then open the record
 * table on the same path and check values, persistence and log lines. Raw SQL plants damaged
 * tables and rows while no store is open. The store and the table write to one shared log sink, so
 * a line count covers both since the last Clear.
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
        // Pooled connections keep the file open after they are disposed, and Windows refuses to
        // delete an open file, so the pools are emptied before the folder is removed.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private string StorePath => folder.File("progress.db");

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so the planted change
        // leaves no connection behind for the next open to meet.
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
            Assert.False(records.TryGet("level4.fastestWin", out _));
            records.Set("level4.fastestWin", 18.5);
            records.Set("level4.mostBoxes", 3);
            // A second Set under the same name must replace the row instead of failing on the
            // duplicate; 5 is what the reopen reads back.
            records.Set("level4.mostBoxes", 5);
            // Progress is written after the records while both are open on the one file, so
            // neither may lock the other out.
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
        // Creating the table and finding it again are both normal, so neither logs anything.
        Assert.Empty(lines.Lines);
    }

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
        // The table is planted before any record table is opened on this file, so Open meets a
        // table with the wrong columns, a view, or the right columns with bad rows. Only the last
        // can still be used.
        Sql(damage);

        using (var progress = SqlitePreferenceStore.Open(StorePath, log))
        {
            var records = SqliteRecordTable.Open(StorePath, Table, log);
            Assert.Equal(persistent, records.IsPersistent);
            // In the third case level1 holds the text 'lots' and level2 holds 7, so one of the two
            // names is readable; the wrong table and the view give none.
            Assert.Equal(readable, new[] { "level1.mostBoxes", "level2.mostBoxes" }.Count(n => records.TryGet(n, out _)));
            // A table that cannot be read is not written either; the session keeps the record in memory.
            records.Set("level9.mostBoxes", 4);
            Assert.True(records.TryGet("level9.mostBoxes", out _));
            progress.SetInt("missiles", 299);
            Assert.True(progress.IsPersistent);
            Assert.True(progress.IntegrityCheck());
        }

        using var reopened = SqlitePreferenceStore.Open(StorePath, log);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(9f, reopened.GetFloat("level"));
        Assert.Equal(299, reopened.GetInt("missiles"));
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
    public void Rows_no_game_made_are_set_aside_with_one_line_each_and_the_rest_are_kept()
    {
        using (SqlitePreferenceStore.Open(StorePath, log)) { }
        // SQLite keeps text and blobs in these columns when it cannot convert them, so 'lots' and
        // the blob name are really stored. 1e999 overflows to infinity, whereas 1e308 is finite
        // and is refused just by the caller's bound.
        Sql("CREATE TABLE personal_bests (name TEXT PRIMARY KEY NOT NULL, value REAL NOT NULL);" +
            "INSERT INTO personal_bests VALUES ('level1.mostBoxes', 7), ('level2.mostBoxes', 1e999), ('level3.mostBoxes', -1e999)," +
            "('level4.mostBoxes', 'lots'), (x'00ff', 2), ('level5.mostBoxes', 1e308), ('level6.fastestWin', 12.5)");
        // The caller's bounds: here, nothing over 100.
        static string? AtMost100(string name, double value) => value > 100 ? "over 100" : null;

        var records = SqliteRecordTable.Open(StorePath, Table, log, AtMost100);

        Assert.True(records.IsPersistent);
        // A missing record turns into NaN, which equals neither expected value, so it cannot pass
        // for a stored number.
        Assert.Equal([7.0, 12.5], new[] { "level1.mostBoxes", "level6.fastestWin" }.Select(n => records.TryGet(n, out var v) ? v : double.NaN));
        Assert.All(new[] { "level2.mostBoxes", "level3.mostBoxes", "level4.mostBoxes", "level5.mostBoxes" }, n => Assert.False(records.TryGet(n, out _)));
        // Seven rows went in and two are kept; levels 2 to 5 and the row with the blob name give
        // the five lines.
        Assert.Equal(5, lines.Lines.Count);
        Assert.All(lines.Lines, l => Assert.Contains("moved it to the table personal_bests_set_aside", l));
        Assert.Single(lines.Lines, l => l.Contains("\"level5.mostBoxes\" holds 1E+308", StringComparison.Ordinal) && l.Contains("(over 100)", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Contains("\"x'00FF'\"", StringComparison.Ordinal) && l.Contains("(the name is not text)", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Contains("\"level4.mostBoxes\" holds lots", StringComparison.Ordinal) && l.Contains("(not a number)", StringComparison.Ordinal));

        // Kept, not lost: the rows are in the table beside, and the next open has nothing more to say.
        lines.Clear();
        // Rows that were merely skipped would be met, and logged, again here; silence shows they
        // have left the table.
        SqliteRecordTable.Open(StorePath, Table, log, AtMost100);
        Assert.Empty(lines.Lines);
        using var db = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        count.CommandText = "SELECT (SELECT count(*) FROM personal_bests_set_aside) || ' ' || (SELECT count(*) FROM personal_bests)";
        Assert.Equal("5 2", count.ExecuteScalar());
    }

    [Fact]
    public void A_missing_progress_file_gives_records_in_memory_and_creates_nothing()
    {
        // No progress store is opened first, so there is no file to hold the table.
        var records = SqliteRecordTable.Open(StorePath, Table, log);
        Assert.False(records.IsPersistent);
        records.Set("level0.mostBoxes", 2);
        Assert.True(records.TryGet("level0.mostBoxes", out var boxes));
        Assert.Equal(2, boxes);
        Assert.False(File.Exists(StorePath));
        Assert.Single(lines.Lines);
    }
}
