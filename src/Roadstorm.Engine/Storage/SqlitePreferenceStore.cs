using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// Saved progress in a SQLite file. Reads come from a copy in memory loaded at open; every write is
/// committed to the WAL before the call returns, so a killed process keeps it. Checkpoints run on a
/// background thread because one can take longer than a frame.
/// A damaged file is renamed aside and the store starts fresh; a file that cannot be written leaves
/// the game running on the values in memory. Nothing here throws at the game.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const string TableName = "preferences";
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(3);
    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    // SQLite primary result codes that mean the file itself is bad, not that we lack access to it.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;

    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? keyParameter, typeParameter, valueParameter;

    private Thread? checkpointThread;
    private readonly ManualResetEventSlim stopCheckpoints = new(false);
    private long writesCommitted;
    private bool disposed;

    private SqlitePreferenceStore(string path, EngineLog log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The file the progress lives in.</summary>
    public string Path { get; }

    /// <summary>False when this session keeps its values in memory only (the file could not be opened or written).</summary>
    public bool IsPersistent => connection != null && upsert != null;

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws.</summary>
    public static SqlitePreferenceStore Open(string path, EngineLog log)
    {
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e)
        {
            log.Write($"Could not open saved progress at \"{path}\" ({Reason(e)}); this session keeps progress in memory only");
            return new SqlitePreferenceStore(path ?? "", log);
        }
        var store = new SqlitePreferenceStore(fullPath, log);
        store.OpenFile();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PreferenceType.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PreferenceType.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, PreferenceType.String, out var v) ? v.Text! : defaultValue;

    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value));

    public IReadOnlyList<(string Key, PreferenceType Type, string Value)> Snapshot() =>
        values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.Type, p.Value.ToText())).ToList();

    /// <summary>True when SQLite reports the open file as sound ("ok"); false when memory-only or damaged.</summary>
    public bool IntegrityCheck()
    {
        if (connection == null) return false;
        try
        {
            return IsIntegrityOk(connection, out _);
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopCheckpoints.Set();
        checkpointThread?.Join();
        if (connection != null)
        {
            try
            {
                using var checkpoint = connection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                checkpoint.ExecuteNonQuery();
                // The file is sound, so let the close tidy away the WAL and shared-memory files.
                SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out int _);
            }
            catch (Exception)
            {
                // Closing the connection checkpoints again; the WAL is still a valid part of the file.
            }
        }
        CloseConnection();
        stopCheckpoints.Dispose();
    }

    private bool Find(string key, PreferenceType type, out PreferenceValue value)
    {
        if (key == null || !values.TryGetValue(key, out value)) { value = default; return false; }
        return value.Type == type;
    }

    private void Set(string key, PreferenceValue value)
    {
        if (key == null) return;
        if (values.TryGetValue(key, out var old) && SameValue(old, value)) return;
        values[key] = value;
        if (upsert == null || disposed) return;
        try
        {
            keyParameter!.Value = key;
            typeParameter!.Value = (int)value.Type;
            valueParameter!.Value = StoredValue(value);
            upsert.ExecuteNonQuery();
            Interlocked.Increment(ref writesCommitted);
        }
        catch (Exception e)
        {
            // One line for the whole session: retrying every write would repeat the stall and the message.
            log.Write($"Could not save progress to {Path} ({Reason(e)}); this session keeps it in memory only");
            StopWriting();
        }
    }

    // Bit equality, so 0 and -0 (or two NaNs with different payloads) are written as set.
    private static bool SameValue(PreferenceValue a, PreferenceValue b) =>
        a.Type == b.Type && a.Type switch
        {
            PreferenceType.Int => a.Int == b.Int,
            PreferenceType.Float => BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float),
            _ => string.Equals(a.Text, b.Text, StringComparison.Ordinal),
        };

    private static object StoredValue(PreferenceValue value) => value.Type switch
    {
        PreferenceType.Int => value.Int,
        // SQLite turns a NaN REAL into NULL, so NaN goes in as text; every other float is exact as a double.
        PreferenceType.Float => float.IsNaN(value.Float) ? value.Float.ToString("R", CultureInfo.InvariantCulture) : (double)value.Float,
        _ => value.Text ?? "",
    };

    // ---- opening ---------------------------------------------------------------------------

    private void OpenFile()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            log.Write($"Could not open saved progress at {Path} ({Reason(e)}); this session keeps progress in memory only");
            return;
        }

        var damage = DamageBeforeOpening();
        if (damage == null)
        {
            var outcome = TryOpenReadWrite(out var reason);
            if (outcome == OpenOutcome.Open) return;
            if (outcome == OpenOutcome.NoAccess)
            {
                LoadReadOnly();
                log.Write($"Could not open saved progress at {Path} for writing ({reason}); this session keeps progress in memory only");
                return;
            }
            damage = reason;
        }

        if (!MoveAside(damage)) return;
        if (TryOpenReadWrite(out var freshReason) != OpenOutcome.Open)
            log.Write($"Could not create saved progress at {Path} ({freshReason}); this session keeps progress in memory only");
    }

    private enum OpenOutcome { Open, Damaged, NoAccess }

    /// <summary>What is wrong with the path before SQLite sees it, or null when it looks like a database (or is absent).</summary>
    private string? DamageBeforeOpening()
    {
        if (Directory.Exists(Path)) return "a folder is in the way";
        if (!File.Exists(Path)) return null;
        try
        {
            // SQLite treats an empty file as an empty database and would drop a WAL lying beside it,
            // so anything without the header is moved aside before SQLite touches it.
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Span<byte> header = stackalloc byte[16];
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return file.Length == 0 ? "the file is empty" : "the file is too short to be a database";
            return header.SequenceEqual(SqliteMagic) ? null : "not a database file";
        }
        catch (UnauthorizedAccessException)
        {
            // Kept in place, it would leave every later launch on memory only; beside, it is still there to recover.
            return "the file cannot be read";
        }
        catch (Exception)
        {
            return null; // SQLite will say what is wrong when it opens the file
        }
    }

    private OpenOutcome TryOpenReadWrite(out string reason)
    {
        reason = "";
        try
        {
            connection = NewConnection(SqliteOpenMode.ReadWriteCreate);
            connection.Open();
            // Closing would otherwise checkpoint the WAL into the file and delete it, even when the
            // file is found damaged and about to be moved aside; Dispose checkpoints explicitly.
            SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out int _);
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                // SQLite falls back to reading a file it may not write; treat that as no access up front.
                reason = "the file is read-only";
                CloseConnection();
                return OpenOutcome.NoAccess;
            }
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            Execute(connection, "PRAGMA wal_autocheckpoint=0");
            // Once a checkpoint has caught up, the next write trims a WAL that grew large.
            Execute(connection, "PRAGMA journal_size_limit=524288");
            if (!IsIntegrityOk(connection, out var problem))
            {
                reason = "integrity check: " + OneLine(problem);
                CloseConnection();
                return OpenOutcome.Damaged;
            }
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
            LoadValues(connection);
            PrepareUpsert(connection);
            StartCheckpoints();
            return OpenOutcome.Open;
        }
        catch (Exception e)
        {
            reason = Reason(e);
            CloseConnection();
            values.Clear();
            return e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase }
                ? OpenOutcome.Damaged
                : OpenOutcome.NoAccess;
        }
    }

    /// <summary>A file we may not write to still holds last session's progress; keep it for reading.</summary>
    private void LoadReadOnly()
    {
        if (!File.Exists(Path)) return;
        // A WAL database needs its shared-memory file even for reading; in a read-only folder that
        // cannot be created, so the fallback reads the main file as immutable (what a clean exit left).
        foreach (var source in new[] { Path, new Uri(Path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var readOnly = NewConnection(SqliteOpenMode.ReadOnly, source);
                readOnly.Open();
                LoadValues(readOnly);
                return;
            }
            catch (Exception)
            {
                values.Clear();
            }
        }
    }

    private SqliteConnection NewConnection(SqliteOpenMode mode, string? source = null) => new(new SqliteConnectionStringBuilder
    {
        DataSource = source ?? Path,
        Mode = mode,
        // Closing must release the file, or a damaged one could not be renamed.
        Pooling = false,
        // Bounds the wait when another program holds the file; there is no writer in this process to wait for.
        DefaultTimeout = 1,
    }.ToString());

    private void LoadValues(SqliteConnection db)
    {
        using var exists = db.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type='table' AND name=$name";
        exists.Parameters.AddWithValue("$name", TableName);
        if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return;

        using var select = db.CreateCommand();
        select.CommandText = $"SELECT key, type, value FROM {TableName}";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) continue;
            if (TryReadValue((PreferenceType)reader.GetInt64(1), reader.GetValue(2), out var value))
                values[reader.GetString(0)] = value;
        }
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

    /// <summary>Renames the damaged file (and its WAL and shared-memory files) beside itself; never deletes.</summary>
    private bool MoveAside(string damage)
    {
        var aside = FreeAsideName();
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside);
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        }
        catch (Exception e)
        {
            log.Write($"Saved progress at {Path} is damaged ({damage}) and could not be moved aside ({Reason(e)}); this session keeps progress in memory only");
            return false;
        }
        log.Write($"Saved progress at {Path} was damaged ({damage}); moved it to {aside} and starting fresh");
        return true;
    }

    private string FreeAsideName()
    {
        var stem = Path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name) || File.Exists(name + "-wal"); n++)
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    // ---- writing and checkpoints -------------------------------------------------------------

    private void StopWriting()
    {
        upsert?.Dispose();
        upsert = null;
    }

    private void CloseConnection()
    {
        StopWriting();
        connection?.Dispose();
        connection = null;
    }

    private void StartCheckpoints()
    {
        checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "Progress checkpoints" };
        checkpointThread.Start();
    }

    /// <summary>
    /// Copies the WAL into the database now and then from its own connection. PASSIVE never waits
    /// for the game's writes, and the game's connection never checkpoints, so a write stays a WAL append.
    /// Failures are quiet: the WAL stays valid and Dispose tries again.
    /// </summary>
    private void CheckpointLoop()
    {
        SqliteConnection? db = null;
        SqliteCommand? checkpoint = null;
        long checkpointedAt = 0;
        try
        {
            while (!stopCheckpoints.Wait(CheckpointInterval))
            {
                var written = Interlocked.Read(ref writesCommitted);
                if (written == checkpointedAt) continue;
                try
                {
                    if (db == null)
                    {
                        db = NewConnection(SqliteOpenMode.ReadWrite);
                        db.Open();
                        checkpoint = db.CreateCommand();
                        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    }
                    checkpoint!.ExecuteNonQuery();
                    checkpointedAt = written;
                }
                catch (Exception)
                {
                    checkpoint?.Dispose();
                    db?.Dispose();
                    checkpoint = null;
                    db = null;
                }
            }
        }
        finally
        {
            checkpoint?.Dispose();
            db?.Dispose();
        }
    }

    private static string Reason(Exception e) => OneLine(e.Message).TrimEnd('.');

    // SQLite's reports can span lines; the log gets one line per event.
    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
