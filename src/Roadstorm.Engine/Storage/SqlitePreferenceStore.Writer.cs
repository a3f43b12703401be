using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// The background thread: checkpoints now and then, and while writes fail the retries of what
/// waits in memory.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(3);

    private Thread? checkpointThread;

    private readonly ManualResetEventSlim stopCheckpoints = new(false);

    private readonly AutoResetEvent retryNow = new(false);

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
}
