using Microsoft.Data.Sqlite;

namespace Roadstorm.Desktop.App;

/// <summary>
/// Loads SQLite and runs one query on a database in memory, on another thread while the window
/// opens, so the saved progress opens on the window's thread without paying the library's first
/// use. It touches no file and writes nothing.
/// </summary>
internal static class StoreWarmup
{
    public static void Run()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            // The store says what is wrong when it opens; this was only a head start.
        }
    }
}
