namespace Roadstorm.Engine;

/// <summary>
/// Where the game keeps its files: saved progress in the data folder, the log in the state folder,
/// settings in the config folder, screenshots in the pictures folder. XDG folders on Linux, the
/// platform's application-data folders elsewhere. A data-dir override puts everything in one folder.
/// </summary>
public sealed class UserFolders
{
    public const string AppFolderName = "Roadstorm";
    public const string StoreFileName = "progress.db";
    public const string LogFileName = "roadstorm.log";
    public const string SettingsFileName = "settings.toml";

    public UserFolders(string dataFolder, string stateFolder, string configFolder, string picturesFolder)
    {
        DataFolder = dataFolder;
        StateFolder = stateFolder;
        ConfigFolder = configFolder;
        PicturesFolder = picturesFolder;
    }

    public string DataFolder { get; }
    public string StateFolder { get; }
    public string ConfigFolder { get; }
    public string PicturesFolder { get; }

    public string StorePath => Path.Combine(DataFolder, StoreFileName);
    public string LogPath => Path.Combine(StateFolder, LogFileName);
    public string SettingsPath => Path.Combine(ConfigFolder, SettingsFileName);

    /// <summary>Everything in <paramref name="dir"/>: store, log, settings and screenshots (hermetic runs, tests).</summary>
    public static UserFolders ForDataDir(string dir)
    {
        var full = Path.GetFullPath(dir);
        return new UserFolders(full, full, full, full);
    }

    /// <summary>The folders of the user running the game, read from the environment.</summary>
    public static UserFolders ForCurrentUser() =>
        Resolve(Environment.GetEnvironmentVariable, HomeFolder(), OperatingSystem.IsLinux(), Directory.Exists,
            folder => Environment.GetFolderPath(folder), ReadSmallFile);

    /// <summary>
    /// Screenshots go to the user's pictures folder: on Linux XDG_PICTURES_DIR from the environment,
    /// else from the desktop's user-dirs.dirs, else ~/Pictures when it exists; elsewhere the
    /// system's pictures folder; and without any of them the data folder.
    /// </summary>
    internal static UserFolders Resolve(Func<string, string?> environment, string home, bool linux,
        Func<string, bool> folderExists, Func<Environment.SpecialFolder, string> specialFolder, Func<string, string?> readFile)
    {
        string Base(string xdgVariable, string linuxDefault, Environment.SpecialFolder elsewhere)
        {
            if (linux) return Absolute(environment(xdgVariable)) ?? Path.Combine(home, linuxDefault);
            var folder = specialFolder(elsewhere);
            return string.IsNullOrEmpty(folder) ? Path.Combine(home, linuxDefault) : folder;
        }

        var data = Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.ApplicationData), AppFolderName);
        var state = Path.Combine(Base("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        var config = Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolderName);

        var pictures = linux ? LinuxPictures(environment, home, folderExists, readFile) : specialFolder(Environment.SpecialFolder.MyPictures);
        return new UserFolders(data, state, config, string.IsNullOrEmpty(pictures) ? data : pictures);
    }

    private static string? LinuxPictures(Func<string, string?> environment, string home, Func<string, bool> folderExists, Func<string, string?> readFile)
    {
        const string Name = "XDG_PICTURES_DIR";
        if (Absolute(environment(Name)) is { } set) return set;
        var userDirs = Path.Combine(Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), "user-dirs.dirs");
        if (readFile(userDirs) is { } text && UserDirsFile.Find(text, Name, home) is { } named) return named;
        var homePictures = Path.Combine(home, "Pictures");
        return folderExists(homePictures) ? homePictures : null;
    }

    // A file that is missing, unreadable, not a regular file or too large reads as none.
    private static string? ReadSmallFile(string path)
    {
        try
        {
            return File.Exists(path) ? RegularFile.ReadAllText(path, UserDirsFile.MaxBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // XDG says relative values are invalid and to be ignored.
    private static string? Absolute(string? value) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
