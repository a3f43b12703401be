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
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const string TableName = "preferences";
    private const string SessionTable = "store_session";
    private const string UnreadableTable = "preferences_unreadable";
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(3);

    /// <summary>Fourteen small values fit in a few pages; anything this large is not the game's progress.</summary>
    public const long MaxFileBytes = 64L << 20;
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
    private readonly AutoResetEvent retryNow = new(false);
    private long writesCommitted;
    private bool disposed;

    // The game's connection is used by the game's thread and, while writes fail, by the retry on the
    // checkpoint thread; this keeps them apart.
    private readonly object gate = new();
    private readonly ConcurrentDictionary<string, PreferenceValue> unsaved = new(StringComparer.Ordinal);
    private volatile bool failing;
    private readonly ConcurrentQueue<string> linesToLog = new();
    private readonly ConcurrentQueue<StoreNotice> noticesToShow = new();

    // Proves at the next open that a WAL left beside the file is this store's own.
    private readonly ulong session = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
    private bool sessionWritten;
    private WalHeader? recordedWal;
    private readonly object ownerGate = new();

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
        if (upsert == null || disposed) return;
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
            SayMemoryOnly($"Could not open saved progress at {Path} ({Reason(e)}); this session keeps progress in memory only", Reason(e));
            return;
        }

        var damage = DamageBeforeOpening();
        if (damage == null)
        {
            if (!SettleStrayWal())
            {
                LoadReadOnly(mainFileOnly: true);
                return;
            }
            RecordOwner(freshWalPending: true);
            var outcome = TryOpenReadWrite(out var reason);
            if (outcome == OpenOutcome.Open)
            {
                if (values.Count > 0) StoreBackups.Keep(connection!, Path);
                return;
            }
            if (outcome == OpenOutcome.NoAccess)
            {
                LoadReadOnly(mainFileOnly: false);
                SayMemoryOnly($"Could not open saved progress at {Path} for writing ({reason}); this session keeps progress in memory only", reason);
                return;
            }
            damage = reason;
        }

        if (!MoveAside(damage, out var aside)) return;
        var restored = StoreBackups.Restore(Path, MaxFileBytes);
        if (restored != null)
            log.Write($"Saved progress at {Path} was damaged ({damage}); moved it to {aside} and restored the copy kept at {restored}");
        else
            log.Write($"Saved progress at {Path} was damaged ({damage}); moved it to {aside} and starting fresh");
        RecordOwner(freshWalPending: true);
        if (TryOpenReadWrite(out var freshReason) != OpenOutcome.Open)
            SayMemoryOnly($"Could not create saved progress at {Path} ({freshReason}); this session keeps progress in memory only", freshReason);
    }

    /// <summary>
    /// SQLite applies any sound WAL it finds beside the file, even one from another copy of the game
    /// or one left from before a backup was put back. A WAL is applied only when the owner record
    /// proves it is this store's own; otherwise it is kept aside with a copy of the file. False when
    /// that could not be done (the WAL must then not be opened).
    /// </summary>
    private bool SettleStrayWal()
    {
        var walPath = Path + "-wal";
        if (!File.Exists(walPath) && !Directory.Exists(walPath)) return true;
        // A WAL grows with writes between checkpoints and is never read by the game itself: no size limit.
        if (RegularFile.Problem(walPath, long.MaxValue) is { } notAFile) return KeepStrayWalAside("it " + notAFile);
        if (WalHeader.Read(walPath) is not { } header) return true; // SQLite ignores a WAL without a sound header
        if (!File.Exists(Path)) return KeepStrayWalAside("there is no database file for it");
        var owner = WalOwnerRecord.Read(Path);
        if (owner != null && owner.Owns(header)) return true;
        // Killed right after the first write of a launch, before the record caught up: the fresh WAL
        // holds this store's session. A WAL that changes nothing (no commit made it) does no harm either.
        var pendingSession = owner is { FreshWalPending: true } && header.CheckpointSequence == 0 ? owner.Session : (ulong?)null;
        if (WalIsHarmlessOrOwn(pendingSession)) return true;
        return KeepStrayWalAside(owner is null ? "nothing records this store's own WAL" : "it is not this store's own");
    }

    /// <summary>
    /// Reads copies of the file with the WAL applied: true when they hold <paramref name="session"/>
    /// as the store's session, or when every table reads the same as the file without the WAL.
    /// </summary>
    private bool WalIsHarmlessOrOwn(ulong? session)
    {
        var scratch = Directory.CreateTempSubdirectory("roadstorm-wal-check-").FullName;
        try
        {
            var copy = System.IO.Path.Combine(scratch, "check.db");
            File.Copy(Path, copy);
            File.Copy(Path + "-wal", copy + "-wal");
            using var applied = NewConnection(SqliteOpenMode.ReadWrite, copy);
            applied.Open();
            if (session is { } expected && ReadSession(applied) == SessionText(expected)) return true;
            using var without = NewConnection(SqliteOpenMode.ReadOnly, new Uri(Path).AbsoluteUri + "?immutable=1");
            without.Open();
            return ContentDigest(applied) == ContentDigest(without);
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (Exception) { }
        }
    }

    private static string? ReadSession(SqliteConnection db)
    {
        if (!TableExists(db, SessionTable)) return null;
        using var read = db.CreateCommand();
        read.CommandText = $"SELECT session FROM {SessionTable} WHERE id = 1";
        return read.ExecuteScalar() as string;
    }

    /// <summary>Every row of every table but the session's, as one hash.</summary>
    private static string ContentDigest(SqliteConnection db)
    {
        var tables = new List<string>();
        using (var list = db.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_schema WHERE type='table' AND name NOT LIKE 'sqlite_%' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var table in tables.Where(t => t != SessionTable))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes("\0table " + table));
            using var rows = db.CreateCommand();
            rows.CommandText = $"SELECT * FROM \"{table.Replace("\"", "\"\"")}\" ORDER BY 1";
            using var reader = rows.ExecuteReader();
            while (reader.Read())
                for (var i = 0; i < reader.FieldCount; i++)
                {
                    var value = reader.GetValue(i);
                    var text = value is byte[] blob ? Convert.ToHexString(blob) : Convert.ToString(value, CultureInfo.InvariantCulture);
                    hash.AppendData(System.Text.Encoding.UTF8.GetBytes($"\0{reader.GetDataTypeName(i)}:{text}"));
                }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private bool KeepStrayWalAside(string why)
    {
        var aside = FreeAsideName(".stray-wal-");
        try
        {
            if (File.Exists(Path)) File.Copy(Path, aside);
            if (Directory.Exists(Path + "-wal")) Directory.Move(Path + "-wal", aside + "-wal");
            else File.Move(Path + "-wal", aside + "-wal");
            if (File.Exists(Path + "-shm")) File.Move(Path + "-shm", aside + "-shm");
        }
        catch (Exception e)
        {
            SayMemoryOnly($"Saved progress at {Path} has a write-ahead log beside it that is not proven its own ({why}), and it could not be kept aside ({Reason(e)}); this session reads the progress without it and keeps changes in memory only", Reason(e));
            return false;
        }
        log.Write($"Saved progress at {Path} had a write-ahead log beside it that is not its own ({why}); kept both files as {aside} and opened the progress without it");
        return true;
    }

    /// <summary>Notes the session and the WAL now beside the file; a failure only weakens the proof for the next open.</summary>
    private void RecordOwner(bool freshWalPending)
    {
        recordedWal = WalHeader.Read(Path + "-wal");
        var wal = recordedWal ?? default;
        new WalOwnerRecord(session, freshWalPending, wal.Salt1, wal.Salt2).TryWrite(Path);
    }

    /// <summary>Every tick: a WAL that started over gets its new salts recorded.</summary>
    private void RecordWalIfRestarted()
    {
        var now = WalHeader.Read(Path + "-wal");
        if (now is null || now == recordedWal) return;
        recordedWal = now;
        new WalOwnerRecord(session, false, now.Value.Salt1, now.Value.Salt2).TryWrite(Path);
    }

    private static string SessionText(ulong id) => id.ToString("x16", CultureInfo.InvariantCulture);

    private void WriteSession(SqliteConnection db)
    {
        using var write = db.CreateCommand();
        write.CommandText = $"INSERT INTO {SessionTable} (id, session) VALUES (1, $session) ON CONFLICT(id) DO UPDATE SET session = excluded.session";
        write.Parameters.AddWithValue("$session", SessionText(session));
        write.ExecuteNonQuery();
    }

    private void NoteSessionWritten()
    {
        sessionWritten = true;
        lock (ownerGate)
        {
            recordedWal = WalHeader.Read(Path + "-wal");
            var now = recordedWal ?? default;
            new WalOwnerRecord(session, false, now.Salt1, now.Salt2).TryWrite(Path);
        }
    }

    private enum OpenOutcome { Open, Damaged, NoAccess }

    /// <summary>What is wrong with the path before SQLite sees it, or null when it looks like a database (or is absent).</summary>
    private string? DamageBeforeOpening()
    {
        if (!File.Exists(Path) && !Directory.Exists(Path)) return null;
        // Opening a FIFO would wait for ever; a device or a huge file is not the game's progress.
        if (RegularFile.Problem(Path, MaxFileBytes) is { } notAFile) return "the path " + notAFile;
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
            CreateTables(connection);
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
    private void LoadReadOnly(bool mainFileOnly)
    {
        if (!File.Exists(Path)) return;
        // A WAL database needs its shared-memory file even for reading; in a read-only folder that
        // cannot be created, so the fallback reads the main file as immutable (what a clean exit left).
        // Immutable also leaves a WAL that is not proven the store's own unread.
        var immutable = new Uri(Path).AbsoluteUri + "?immutable=1";
        foreach (var source in mainFileOnly ? [immutable] : new[] { Path, immutable })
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

    /// <summary>
    /// A row this build cannot read (a type it does not know, a number out of range) is copied to a
    /// table of its own before the game can write the key over it, and said once; the key reads its default.
    /// </summary>
    private void KeepUnreadable(SqliteConnection db, string key, long type, object stored)
    {
        var kept = $"kept it in the table {UnreadableTable}";
        try
        {
            if (db == connection)
            {
                Execute(db, $"CREATE TABLE IF NOT EXISTS {UnreadableTable} (key TEXT NOT NULL, type INTEGER, value, UNIQUE (key, type, value))");
                using var copy = db.CreateCommand();
                copy.CommandText = $"INSERT OR IGNORE INTO {UnreadableTable} (key, type, value) VALUES ($key, $type, $value)";
                copy.Parameters.AddWithValue("$key", key);
                copy.Parameters.AddWithValue("$type", type);
                copy.Parameters.AddWithValue("$value", stored);
                copy.ExecuteNonQuery();
            }
            else
            {
                kept = "left it in the file as it is";
            }
        }
        catch (Exception e)
        {
            kept = $"could not keep a copy aside ({Reason(e)})";
        }
        var shown = stored is DBNull ? "no value" : OneLine(Convert.ToString(stored, CultureInfo.InvariantCulture) ?? "");
        if (shown.Length > 40) shown = shown[..40] + "...";
        log.Write($"Saved progress: \"{key}\" holds a value this build cannot read (type {type}, {shown}); {kept}, and the game uses its default for it");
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
    private bool MoveAside(string damage, out string aside)
    {
        aside = FreeAsideName(".damaged-");
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside);
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        }
        catch (Exception e)
        {
            SayMemoryOnly($"Saved progress at {Path} is damaged ({damage}) and could not be moved aside ({Reason(e)}); this session keeps progress in memory only", Reason(e));
            return false;
        }
        return true;
    }

    private string FreeAsideName(string kind)
    {
        var stem = Path + kind + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (var n = 2; File.Exists(name) || Directory.Exists(name) || File.Exists(name + "-wal") || Directory.Exists(name + "-wal"); n++)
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
    /// Failures are quiet: the WAL stays valid and Dispose tries again. While writes fail, this is
    /// also where they are tried again: on every tick, and at once when the game sets a value.
    /// </summary>
    private void CheckpointLoop()
    {
        SqliteConnection? db = null;
        SqliteCommand? checkpoint = null;
        long checkpointedAt = 0;
        WaitHandle[] wake = [stopCheckpoints.WaitHandle, retryNow];
        try
        {
            while (WaitHandle.WaitAny(wake, CheckpointInterval) != 0)
            {
                // Not only while failing: a value set just as a retry succeeded still waits here.
                if (!unsaved.IsEmpty)
                {
                    lock (gate) FlushUnsavedLocked();
                }
                lock (ownerGate) RecordWalIfRestarted();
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
