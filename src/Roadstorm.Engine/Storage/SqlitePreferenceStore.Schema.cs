using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>The store's tables and the SQLite calls every part uses.</summary>
public sealed partial class SqlitePreferenceStore
{
    private const string TableName = "preferences";

    private const string SessionTable = "store_session";

    private SqliteConnection NewConnection(SqliteOpenMode mode, string? source = null) => new(new SqliteConnectionStringBuilder
    {
        DataSource = source ?? Path,
        Mode = mode,
        // Closing must release the file, or a damaged one could not be renamed.
        Pooling = false,
        // Bounds the wait when another program holds the file; there is no writer in this process to wait for.
        DefaultTimeout = 1,
    }.ToString());

    /// <summary>
    /// Makes the store's tables when one is missing (a new file, or one from an older build), with the
    /// session row in the same commit, so even the first WAL of a file proves its owner.
    /// </summary>
    private void CreateTables(SqliteConnection db)
    {
        if (TableExists(db, TableName) && TableExists(db, SessionTable)) return;
        Execute(db, "BEGIN IMMEDIATE");
        try
        {
            Execute(db, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
            Execute(db, $"CREATE TABLE IF NOT EXISTS {SessionTable} (id INTEGER PRIMARY KEY CHECK (id = 1), session TEXT NOT NULL)");
            WriteSession(db);
            Execute(db, "COMMIT");
        }
        catch (Exception)
        {
            Rollback();
            throw;
        }
        NoteSessionWritten();
    }

    private static bool TableExists(SqliteConnection db, string name)
    {
        using var exists = db.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type='table' AND name=$name";
        exists.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private void LoadValues(SqliteConnection db)
    {
        if (!TableExists(db, TableName)) return;
        var unreadable = new List<(string Key, long Type, object Value)>();
        using (var select = db.CreateCommand())
        {
            select.CommandText = $"SELECT key, type, value FROM {TableName}";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0)) continue;
                var key = reader.GetString(0);
                var type = reader.IsDBNull(1) ? -1 : reader.GetInt64(1);
                var stored = reader.GetValue(2);
                if (TryReadValue((PreferenceType)type, stored, out var value)) values[key] = value;
                else unreadable.Add((key, type, stored));
            }
        }
        foreach (var (key, type, stored) in unreadable) KeepUnreadable(db, key, type, stored);
    }

    private static bool TryReadValue(PreferenceType type, object stored, out PreferenceValue value)
    {
        value = default;
        switch (type, stored)
        {
            case (PreferenceType.Int, long i) when i is >= int.MinValue and <= int.MaxValue:
                value = PreferenceValue.Of((int)i);
                return true;
            case (PreferenceType.Float, double d):
                value = PreferenceValue.Of((float)d);
                return true;
            case (PreferenceType.Float, long i):
                value = PreferenceValue.Of((float)i);
                return true;
            case (PreferenceType.Float, string s) when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = PreferenceValue.Of(f);
                return true;
            case (PreferenceType.String, string s):
                value = PreferenceValue.Of(s);
                return true;
            default:
                return false; // a row this build does not understand is left alone in the file
        }
    }

    private void PrepareUpsert(SqliteConnection db)
    {
        upsert = db.CreateCommand();
        upsert.CommandText =
            $"INSERT INTO {TableName} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        typeParameter = upsert.Parameters.Add("$type", SqliteType.Integer);
        valueParameter = upsert.CreateParameter();
        valueParameter.ParameterName = "$value";
        upsert.Parameters.Add(valueParameter);
        upsert.Prepare();
    }

    private static bool IsIntegrityOk(SqliteConnection db, out string problem)
    {
        using var check = db.CreateCommand();
        check.CommandText = "PRAGMA integrity_check(1)";
        problem = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "no answer";
        return problem == "ok";
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Reason(Exception e) => OneLine(e.Message).TrimEnd('.');

    // SQLite's reports can span lines; the log gets one line per event.
    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
