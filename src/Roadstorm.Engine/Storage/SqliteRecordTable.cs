using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// A record table in its own table of an existing SQLite file (the saved progress's), with its own
/// short-lived connections: it reads every row once at open and commits each write before the
/// call returns, so a killed process keeps it. It only ever touches its own table: a table it
/// cannot read (a wrong shape, a damaged file) is logged once and left as it is, and the session
/// keeps its records in memory.
/// </summary>
public sealed class SqliteRecordTable : IRecordTable
{
    private readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private readonly string table;

    private SqliteRecordTable(string path, string table, EngineLog log)
    {
        Path = path;
        this.table = table;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>False when this session keeps its records in memory only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Opens table <paramref name="table"/> (a plain identifier) of the file at <paramref name="path"/>; never throws.</summary>
    public static SqliteRecordTable Open(string path, string table, EngineLog log)
    {
        if (!IsIdentifier(table)) throw new ArgumentException("a table name is letters, digits and underscores", nameof(table));
        var records = new SqliteRecordTable(path, table, log);
        try
        {
            using var db = records.Connect();
            Execute(db, $"CREATE TABLE IF NOT EXISTS {table} (name TEXT PRIMARY KEY NOT NULL, value REAL NOT NULL)");
            records.Load(db);
            records.IsPersistent = true;
        }
        catch (Exception e)
        {
            records.values.Clear();
            records.GiveUp("could not be read", e);
        }
        return records;
    }

    public bool TryGet(string name, out double value) => values.TryGetValue(name, out value);

    public void Set(string name, double value)
    {
        values[name] = value;
        if (!IsPersistent) return;
        try
        {
            using var db = Connect();
            using var upsert = db.CreateCommand();
            upsert.CommandText = $"INSERT INTO {table} (name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
            upsert.Parameters.AddWithValue("$name", name);
            upsert.Parameters.AddWithValue("$value", value);
            upsert.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            GiveUp("could not be saved", e);
        }
    }

    private void GiveUp(string what, Exception e)
    {
        IsPersistent = false;
        log.Write($"Personal bests in {Path} {what} ({OneLine(e.Message)}); this session keeps them in memory only, saved progress is not touched");
    }

    private SqliteConnection Connect()
    {
        // No pooling: nothing of this table stays open between writes, so the progress store is
        // the only connection that checkpoints or closes the file.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        db.Open();
        Execute(db, "PRAGMA synchronous=FULL");
        // Checkpoints are the progress store's business, off the game's thread.
        Execute(db, "PRAGMA wal_autocheckpoint=0");
        return db;
    }

    private void Load(SqliteConnection db)
    {
        using var select = db.CreateCommand();
        select.CommandText = $"SELECT name, value FROM {table}";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
            // A row this build does not understand is skipped, not rewritten.
            if (reader.GetValue(0) is not string name) continue;
            var value = reader.GetValue(1) switch
            {
                double d => d,
                long l => l,
                _ => double.NaN,
            };
            if (double.IsFinite(value)) values[name] = value;
        }
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static bool IsIdentifier(string name) =>
        name.Length > 0 && !char.IsDigit(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static string OneLine(string text) =>
        text.ReplaceLineEndings(" ").Trim() is { Length: > 0 } line ? line : "no detail";
}
