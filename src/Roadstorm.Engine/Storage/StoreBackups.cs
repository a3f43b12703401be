using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Roadstorm.Engine;

/// <summary>
/// Rolling copies of a sound store, one taken at each start that found it sound and not empty, the
/// newest first ("progress.db.backup-1" to "-3"). A damaged store is replaced by the newest copy
/// that is itself sound. Copies are made with VACUUM INTO, so they hold every committed value and no WAL.
/// </summary>
public static class StoreBackups
{
    public const int Kept = 3;

    public static string PathOf(string databasePath, int generation) =>
        databasePath + ".backup-" + generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>Copies the open store beside itself, rolling the older copies on; quiet when the disk refuses.</summary>
    public static void Keep(SqliteConnection db, string databasePath)
    {
        string? fresh = null;
        try
        {
            // VACUUM INTO writes into an empty file; made exclusively under a fresh name, nothing planted is written through.
            var (path, empty) = AtomicFile.CreateBeside(databasePath + ".backup");
            fresh = path;
            empty.Dispose();
            using (var vacuum = db.CreateCommand())
            {
                vacuum.CommandText = "VACUUM INTO $file";
                vacuum.Parameters.AddWithValue("$file", fresh);
                vacuum.ExecuteNonQuery();
            }
            var newest = PathOf(databasePath, 1);
            // A start with nothing new would push an older, different copy out for a second copy of this one.
            if (File.Exists(newest) && SameBytes(fresh, newest))
            {
                AtomicFile.Discard(fresh);
                return;
            }
            for (var g = Kept - 1; g >= 1; g--)
                if (File.Exists(PathOf(databasePath, g))) File.Move(PathOf(databasePath, g), PathOf(databasePath, g + 1), overwrite: true);
            File.Move(fresh, newest, overwrite: true);
        }
        catch (Exception)
        {
            // A copy is a convenience: a full disk or a locked file must not stop the game.
            if (fresh is not null) AtomicFile.Discard(fresh);
        }
    }

    /// <summary>Puts the newest sound copy in place of the (already moved) damaged file; the copy used, or null.</summary>
    public static string? Restore(string databasePath, long maxBytes)
    {
        for (var g = 1; g <= Kept; g++)
        {
            var copy = PathOf(databasePath, g);
            if (!File.Exists(copy) || RegularFile.Problem(copy, maxBytes) is not null || !IsSound(copy)) continue;
            string? staging = null;
            try
            {
                var (path, stream) = AtomicFile.CreateBeside(databasePath + ".restoring");
                staging = path;
                using (stream)
                using (var source = RegularFile.OpenRead(copy, maxBytes))
                {
                    source.CopyTo(stream);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(staging, databasePath, overwrite: false);
                return copy;
            }
            catch (Exception)
            {
                if (staging is not null) AtomicFile.Discard(staging);
            }
        }
        return null;
    }

    private static bool IsSound(string path)
    {
        try
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check(1)";
            return Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) == "ok";
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static bool SameBytes(string a, string b)
    {
        var fa = new FileInfo(a);
        var fb = new FileInfo(b);
        return fa.Length == fb.Length
            && RegularFile.ReadAllBytes(a, SqlitePreferenceStore.MaxFileBytes).AsSpan().SequenceEqual(RegularFile.ReadAllBytes(b, SqlitePreferenceStore.MaxFileBytes));
    }
}
