using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// Saved progress in a SQLite file. Reads come from a copy in memory loaded at open; every write is
/// committed to the WAL before the call returns, so a killed process keeps it. Checkpoints run on a
/// background thread because one can take longer than a frame.
/// A damaged file is renamed aside and the newest sound backup copy (or a fresh store) takes its place;
/// a WAL beside the file that is not the store's own is kept aside, not applied. A write that fails
/// (a full disk) keeps the values in memory and is tried again with the next write and every few
/// seconds, until everything waiting is saved. Nothing here throws at the game.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteParameter? keyParameter, typeParameter, valueParameter;
    private long writesCommitted;
    private bool disposed;
    // The game's connection is used by the game's thread and, while writes fail, by the retry on the
    // checkpoint thread; this keeps them apart.
    private readonly object gate = new();
    private readonly ConcurrentDictionary<string, PreferenceValue> unsaved = new(StringComparer.Ordinal);
    private volatile bool failing;
    private readonly ConcurrentQueue<string> linesToLog = new();
    private readonly ConcurrentQueue<StoreNotice> noticesToShow = new();
    private SqlitePreferenceStore(string path, EngineLog log)
    {
        Path = path;
        this.log = log;
    }
    /// <summary>The file the progress lives in.</summary>
    public string Path { get; }
    /// <summary>False while values are kept in memory only (the file could not be opened, or the last write failed).</summary>
    public bool IsPersistent => connection != null && upsert != null && !failing;
    /// <summary>Values set that are not in the file yet (writes are failing).</summary>
    public int UnsavedCount => unsaved.Count;
    /// <summary>
    /// The next line for the player about saving (it failed and why, or it works again), each once;
    /// the host shows it. Also writes any line waiting for the log.
    /// </summary>
    public bool TryTakeNotice(out StoreNotice notice)
    {
        if (reopenWanted) ReopenIfReady();
        DrainLog();
        return noticesToShow.TryDequeue(out notice!);
    }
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
            var memoryOnly = new SqlitePreferenceStore(path ?? "", log);
            memoryOnly.SayMemoryOnly($"Could not open saved progress at \"{path}\" ({Reason(e)}); this session keeps progress in memory only", Reason(e));
            return memoryOnly;
        }
        var store = new SqlitePreferenceStore(fullPath, log);
        store.OpenFile();
        return store;
    }

    /// <summary>
    /// The progress as saved, for a launch that may not write (another copy of the game owns the
    /// file): nothing is created, moved or recorded, and values set stay in memory. Never throws.
    /// </summary>
    public static SqlitePreferenceStore OpenForReading(string path, EngineLog log)
    {
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
        }
        catch (Exception)
        {
            return new SqlitePreferenceStore(path ?? "", log);
        }
        var store = new SqlitePreferenceStore(fullPath, log);
        // A FIFO or a device would block SQLite's open; such a file holds no progress to show.
        if (RegularFile.Problem(fullPath, MaxFileBytes) is null) store.LoadReadOnly(mainFileOnly: false);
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
        reopenThread?.Join();
        if (connection != null && upsert != null && !unsaved.IsEmpty)
        {
            // A last try for what a full disk held back; if it fails the lines say what was not saved.
            lock (gate) FlushUnsavedLocked();
            if (!unsaved.IsEmpty) Notice($"Closing with {unsaved.Count} values of progress that could not be saved to {Path}", $"{unsaved.Count} values of progress not saved");
        }
        DrainLog();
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
        retryNow.Dispose();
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
        if (disposed) return;
        if (upsert == null)
        {
            if (!reopenWanted) return;
            unsaved[key] = value;
            ReopenIfReady();
            DrainLog();
            return;
        }
        if (failing)
        {
            // The retry runs on the checkpoint thread, so a disk that stalls never stalls a frame.
            unsaved[key] = value;
            retryNow.Set();
            if (failing) return;
        }
        lock (gate)
        {
            if (!unsaved.IsEmpty)
            {
                unsaved[key] = value;
                FlushUnsavedLocked();
            }
            else if (!TryWrite(key, value, out var reason))
            {
                unsaved[key] = value;
                StartFailing(reason);
            }
        }
        DrainLog();
    }
    private bool TryWrite(string key, PreferenceValue value, out string reason)
    {
        reason = "";
        var first = !sessionWritten;
        try
        {
            if (first) Execute(connection!, "BEGIN IMMEDIATE");
            if (first) WriteSession(connection!);
            Bind(key, value);
            upsert!.ExecuteNonQuery();
            if (first) Execute(connection!, "COMMIT");
            Interlocked.Increment(ref writesCommitted);
            if (first) NoteSessionWritten();
            return true;
        }
        catch (Exception e)
        {
            reason = Reason(e);
            if (first) Rollback();
            return false;
        }
    }
    private void Bind(string key, PreferenceValue value)
    {
        keyParameter!.Value = key;
        typeParameter!.Value = (int)value.Type;
        valueParameter!.Value = StoredValue(value);
    }
    /// <summary>Writes every value waiting in one transaction; on success the store is saving again.</summary>
    private void FlushUnsavedLocked()
    {
        if (connection == null || upsert == null || unsaved.IsEmpty) return;
        var waiting = unsaved.ToArray();
        try
        {
            Execute(connection, "BEGIN IMMEDIATE");
            if (!sessionWritten) WriteSession(connection);
            foreach (var (key, value) in waiting)
            {
                Bind(key, value);
                upsert.ExecuteNonQuery();
            }
            Execute(connection, "COMMIT");
        }
        catch (Exception e)
        {
            Rollback();
            StartFailing(Reason(e));
            return;
        }
        Interlocked.Increment(ref writesCommitted);
        if (!sessionWritten) NoteSessionWritten();
        // A newer value set meanwhile stays waiting; only what was written leaves the list.
        foreach (var pair in waiting) unsaved.TryRemove(pair);
        if (!failing) return;
        // The notice goes out before the store reads as saving again, so whoever sees it saving sees the notice too.
        Notice($"Progress saved to {Path} again: {waiting.Length} values kept in memory are written", "Progress saved again");
        failing = false;
    }
    private void Rollback()
    {
        try { Execute(connection!, "ROLLBACK"); } catch (Exception) { } // SQLite may have rolled back already
    }
    private void StartFailing(string reason)
    {
        if (failing) return;
        failing = true;
        Notice($"Could not save progress to {Path} ({reason}); it is kept in memory only until a write succeeds, tried again every few seconds",
            $"Progress cannot be saved: {reason}");
    }
    /// <summary>A line for the log (written on the game's thread) and, when <paramref name="screen"/> is set, for the player.</summary>
    private void Notice(string line, string? screen)
    {
        linesToLog.Enqueue(line);
        if (screen != null) noticesToShow.Enqueue(new StoreNotice(line, screen));
    }
    /// <summary>A store that cannot write this session: the log now, and the player through the host, as the log may be on the same full disk.</summary>
    private void SayMemoryOnly(string line, string reason)
    {
        log.Write(line);
        noticesToShow.Enqueue(new StoreNotice(line, $"Progress cannot be saved: {reason}"));
    }
    private void DrainLog()
    {
        while (linesToLog.TryDequeue(out var line)) log.Write(line);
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
}
