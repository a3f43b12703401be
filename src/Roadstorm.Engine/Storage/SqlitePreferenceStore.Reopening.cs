using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// A store that could not open its file for writing at launch (a read-only folder, a file another
/// program holds) keeps trying: a background thread looks every few seconds whether the file can
/// be written now, and the game's thread then opens it and writes every value set meanwhile.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
    private volatile bool reopenWanted;
    private volatile bool reopenReady;
    private Thread? reopenThread;

    /// <summary>Memory only for now; from here on values set wait in <see cref="unsaved"/> for the file.</summary>
    private void WaitToReopen()
    {
        reopenWanted = true;
        failing = true;
        reopenThread = new Thread(WatchForWriteAccess) { IsBackground = true, Name = "Progress reopen" };
        reopenThread.Start();
    }

    private void WatchForWriteAccess()
    {
        while (!stopCheckpoints.Wait(CheckpointInterval))
        {
            if (!CanWriteNow()) continue;
            reopenReady = true;
            return;
        }
    }

    /// <summary>Whether a write transaction can be had on the file now, from a connection of its own that changes nothing.</summary>
    private bool CanWriteNow()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (RegularFile.Exists(Path) && RegularFile.Problem(Path, MaxFileBytes) is not null) return false;
            using var db = NewConnection(SqliteOpenMode.ReadWriteCreate);
            db.Open();
            // The WAL beside the file is the store's to apply when it opens, not this look's.
            SQLitePCL.raw.sqlite3_db_config(db.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out int _);
            if (SQLitePCL.raw.sqlite3_db_readonly(db.Handle, "main") == 1) return false;
            Execute(db, "BEGIN IMMEDIATE");
            Execute(db, "ROLLBACK");
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>On the game's thread: opens the file once the watch found it writable, and writes what waited.</summary>
    private void ReopenIfReady()
    {
        if (!reopenReady || disposed) return;
        reopenReady = false;
        var held = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        if (DamageBeforeOpening() is not null || !SettleStrayWal())
        {
            // Not the file it was at launch: the next launch deals with it as it does with any.
            reopenWanted = false;
            return;
        }
        RecordOwner(freshWalPending: true);
        var outcome = TryOpenReadWrite(out _);
        if (outcome != OpenOutcome.Open)
        {
            values.Clear();
            foreach (var (key, value) in held) values[key] = value;
            if (outcome == OpenOutcome.NoAccess) WaitToReopen();
            else reopenWanted = false;
            return;
        }
        // What the session set wins over the file, which holds what the launch found.
        foreach (var (key, value) in unsaved) values[key] = value;
        reopenWanted = false;
        lock (gate)
        {
            if (!unsaved.IsEmpty) FlushUnsavedLocked();
            else
            {
                Notice($"Progress saved to {Path} again: 0 values kept in memory are written", "Progress saved again");
                failing = false;
            }
        }
        DrainLog();
    }
}
