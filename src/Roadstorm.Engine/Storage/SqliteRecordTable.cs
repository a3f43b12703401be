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

    private readonly Func<string, double, string?>? check;

    private SqliteRecordTable(string path, string table, EngineLog log, Func<string, double, string?>? check)
    {
        Path = path;
        this.table = table;
        this.log = log;
        this.check = check;
    }

    public string Path { get; }

    /// <summary>False when this session keeps its records in memory only.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>
    /// Opens table <paramref name="table"/> (a plain identifier) of the file at <paramref name="path"/>; never throws.
    /// A row that does not read as a name and a finite number, or that <paramref name="check"/> says
    /// no game could have made (it returns why), is moved to a table of its own with one line.
    /// </summary>
    public static SqliteRecordTable Open(string path, string table, EngineLog log, Func<string, double, string?>? check = null)
    {
        if (!IsIdentifier(table)) throw new ArgumentException("a table name is letters, digits and underscores", nameof(table));
        var records = new SqliteRecordTable(path, table, log, check);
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

    private string AsideTable => table + "_set_aside";

    private void Load(SqliteConnection db)
    {
        var unusable = new List<(long Row, object Name, object Value, string Why)>();
        using (var select = db.CreateCommand())
        {
            select.CommandText = $"SELECT rowid, name, value FROM {table}";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetValue(1);
                var stored = reader.GetValue(2);
                double? value = stored switch
                {
                    double d => d,
                    long l => l,
                    _ => null,
                };
                var why = name is not string text ? "the name is not text"
                    : value is not { } v ? "not a number"
                    : !double.IsFinite(v) ? "not a finite number"
                    : check?.Invoke(text, v);
                if (why is null) values[(string)name] = value!.Value;
                else unusable.Add((reader.GetInt64(0), name, stored, why));
            }
        }
        foreach (var row in unusable) SetAside(db, row.Row, row.Name, row.Value, row.Why);
    }

    /// <summary>Moves a row no game made out of the way (into a table of its own, never deleted) and says so once.</summary>
    private void SetAside(SqliteConnection db, long row, object name, object stored, string why)
    {
        string kept;
        try
        {
            using var transaction = db.BeginTransaction();
            Execute(db, $"CREATE TABLE IF NOT EXISTS {AsideTable} (name, value, UNIQUE (name, value))");
            using (var copy = db.CreateCommand())
            {
                copy.CommandText = $"INSERT OR IGNORE INTO {AsideTable} (name, value) VALUES ($name, $value)";
                copy.Parameters.AddWithValue("$name", name);
                copy.Parameters.AddWithValue("$value", stored);
                copy.ExecuteNonQuery();
            }
            using (var remove = db.CreateCommand())
            {
                remove.CommandText = $"DELETE FROM {table} WHERE rowid = $row";
                remove.Parameters.AddWithValue("$row", row);
                remove.ExecuteNonQuery();
            }
            transaction.Commit();
            kept = $"moved it to the table {AsideTable}";
        }
        catch (Exception e)
        {
            kept = $"left it where it is ({OneLine(e.Message)})";
        }
        log.Write($"Personal bests in {Path}: \"{Shown(name)}\" holds {Shown(stored)}, which no run can have set ({why}); {kept}, and the level has no such best until a run sets one");
    }

    private static string Shown(object value)
    {
        var text = value switch
        {
            byte[] blob => "x'" + Convert.ToHexString(blob) + "'",
            DBNull => "no value",
            double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => OneLine(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""),
        };
        return text.Length > 40 ? text[..40] + "..." : text;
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
