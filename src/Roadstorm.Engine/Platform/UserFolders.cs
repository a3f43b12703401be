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
            folder => Environment.GetFolderPath(folder));

    internal static UserFolders Resolve(Func<string, string?> environment, string home, bool linux,
        Func<string, bool> folderExists, Func<Environment.SpecialFolder, string> specialFolder)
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

        var homePictures = Path.Combine(home, "Pictures");
        var pictures = Absolute(environment("XDG_PICTURES_DIR")) ?? (folderExists(homePictures) ? homePictures : state);
        return new UserFolders(data, state, config, pictures);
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
