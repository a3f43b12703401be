using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// Which write-ahead log is the store's own: the session row and the owner record beside the file
/// prove it at the next open, and a WAL they do not prove is kept aside instead of applied.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
    // Proves at the next open that a WAL left beside the file is this store's own.
    private readonly ulong session = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    private bool sessionWritten;

    private WalHeader? recordedWal;

    private readonly object ownerGate = new();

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
}
