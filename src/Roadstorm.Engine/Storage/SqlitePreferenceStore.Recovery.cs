using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// Opening the file: a damaged one is moved aside and the newest sound backup put back, a file the
/// game may not write is read for the session, and a row this build cannot read is kept aside.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
    /// <summary>Fourteen small values fit in a few pages; anything this large is not the game's progress.</summary>
    public const long MaxFileBytes = 64L << 20;

    private static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    // SQLite primary result codes that mean the file itself is bad, not that we lack access to it.
    private const int SqliteCorrupt = 11;

    private const int SqliteNotADatabase = 26;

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
            WaitToReopen();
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
                WaitToReopen();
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

    private const string UnreadableTable = "preferences_unreadable";
}
