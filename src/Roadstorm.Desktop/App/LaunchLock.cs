using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>
/// Takes the data folder's lock before anything of the launch touches the folder (the log rolls
/// only under it). A second copy on a held folder refuses, or for a use that only reads (showing
/// the progress, playing a replay) runs without writing there and says so.
/// </summary>
public sealed class LaunchLock : IDisposable
{
    /// <summary>Exit code of a launch refused because another copy holds the folder.</summary>
    public const int ExitHeld = 2;

    private readonly DataFolderLock? held;

    private LaunchLock(DataFolderLock? held, bool readOnly)
    {
        this.held = held;
        ReadOnly = readOnly;
    }

    /// <summary>True when another copy holds the folder and this launch writes nothing in it.</summary>
    public bool ReadOnly { get; }

    /// <summary>The lock for the launch, or null when it must stop (the line is said on <paramref name="errors"/>).</summary>
    public static LaunchLock? Take(UserFolders folders, LaunchOptions options, TextWriter errors)
    {
        // Nothing saved yet is nothing to guard, and showing it must not make the folder.
        if (options.ShowProgress && !Directory.Exists(folders.DataFolder)) return new LaunchLock(null, readOnly: false);
        DataFolderLock? taken;
        try
        {
            taken = DataFolderLock.TryTake(folders.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot hold the lock cannot hold progress either; the store says so.
            return new LaunchLock(null, readOnly: false);
        }
        if (taken is not null) return new LaunchLock(taken, readOnly: false);
        if (ReadsOnly(options) is { } what)
        {
            errors.WriteLine($"{DataFolderLock.HeldLine}; {what} without writing anything there");
            return new LaunchLock(null, readOnly: true);
        }
        errors.WriteLine(DataFolderLock.HeldLine);
        return null;
    }

    private static string? ReadsOnly(LaunchOptions options) =>
        options.ShowProgress ? "showing the progress as saved"
        : options.Replay is not null && options.Record is null ? "playing the replay"
        : null;

    public static UserFolders FoldersOf(LaunchOptions options) =>
        options.DataDir is { } dir ? UserFolders.ForDataDir(dir) : UserFolders.ForCurrentUser();

    public void Dispose() => held?.Dispose();
}
