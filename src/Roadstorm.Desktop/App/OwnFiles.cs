using Roadstorm.Platform;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The files the game keeps for itself: a file the user names on the command line as an output
/// (--record, --screenshot) must never be one of them, or a typo would write over the progress.
/// </summary>
public static class OwnFiles
{
    private static readonly StringComparison NameCase = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>What of the game's <paramref name="path"/> names (a link followed to its end), or null when it is none of them.</summary>
    public static string? Kind(UserFolders folders, string path)
    {
        var full = AtomicFile.FinalTarget(path);
        var folder = Path.GetDirectoryName(full) ?? "";
        var name = Path.GetFileName(full);
        if (Same(folder, folders.DataFolder))
        {
            if (name.StartsWith(UserFolders.StoreFileName, NameCase)) return "the saved progress";
            if (name.Equals(DataFolderLock.FileName, NameCase) || name.Equals(LaunchDayFile.FileName, NameCase)) return "the game's own record";
        }
        if (Same(folder, folders.StateFolder) && IsLogName(name)) return "the log";
        if (Same(folder, folders.ConfigFolder) && name.Equals(UserFolders.SettingsFileName, NameCase)) return "the settings";
        foreach (var (kept, what) in new[] { ("ghosts", "a ghost"), (DailyRecords.FolderName, "the daily records"), (RunRecording.FolderName, "a saved replay") })
        {
            var inside = Path.Combine(folders.DataFolder, kept);
            // Saved replays are the player's to add to: only one that exists is refused.
            if (IsUnder(full, inside) && (kept != RunRecording.FolderName || RegularFile.Exists(full))) return what;
        }
        return null;
    }

    private static bool IsLogName(string name)
    {
        var stem = Path.GetFileNameWithoutExtension(UserFolders.LogFileName);
        return name.StartsWith(stem, NameCase) && name.EndsWith(Path.GetExtension(UserFolders.LogFileName), NameCase);
    }

    private static bool Same(string a, string b) => string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), NameCase);

    private static bool IsUnder(string path, string folder) =>
        path.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar, NameCase);
}
