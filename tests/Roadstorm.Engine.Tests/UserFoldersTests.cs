/*
 * Checks which folders the game uses for its store, log, settings and screenshots, given an
 * environment, a home folder and a platform. The resolver gets its view of the system through
 * delegates, so the tests supply variables, existing folders and file contents without touching
 * the real ones. A delegate that the platform under test must not call throws, so a wrong lookup
 * fails the test. Linux cases go through one helper that fixes the home folder.
 */
namespace Roadstorm.Engine.Tests;

public sealed class UserFoldersTests
{
    private const string Home = "/home/ann";

    // The Linux cases read the same on a Windows test machine.
    private static string Unix(string path) => path.Replace('\\', '/');

    /// <summary>
    /// Variables and files that are not in the dictionaries read as null, meaning unset or missing.
    /// The one folder that can exist is ~/Pictures, and only when picturesExist is true.
    /// </summary>
    private static UserFolders Linux(Dictionary<string, string> environment, bool picturesExist = false, Dictionary<string, string>? files = null) =>
        UserFolders.Resolve(
            name => environment.GetValueOrDefault(name),
            Home,
            linux: true,
            folderExists: dir => picturesExist && Unix(dir) == "/home/ann/Pictures",
            specialFolder: f => throw new InvalidOperationException($"Linux must not ask for {f}"),
            readFile: path => files?.GetValueOrDefault(Unix(path)));

    [Fact]
    public void Linux_without_xdg_variables_uses_the_home_defaults()
    {
        var folders = Linux([]);
        Assert.Equal("/home/ann/.local/share/Roadstorm/progress.db", Unix(folders.StorePath));
        Assert.Equal("/home/ann/.local/state/Roadstorm/roadstorm.log", Unix(folders.LogPath));
        Assert.Equal("/home/ann/.config/Roadstorm/settings.toml", Unix(folders.SettingsPath));
        Assert.Equal("/home/ann/.local/share/Roadstorm", Unix(folders.PicturesFolder)); // no ~/Pictures: the data folder
    }

    [Fact]
    public void Linux_xdg_variables_win_when_absolute()
    {
        // The folder ~/Pictures exists here and /p does not, yet /p is chosen, so the variable
        // wins without its folder having to exist. Screenshots go straight into it, with no
        // Roadstorm subfolder.
        var folders = Linux(new()
        {
            ["XDG_DATA_HOME"] = "/d",
            ["XDG_STATE_HOME"] = "/s",
            ["XDG_CONFIG_HOME"] = "/c",
            ["XDG_PICTURES_DIR"] = "/p",
        }, picturesExist: true);
        Assert.Equal("/d/Roadstorm/progress.db", Unix(folders.StorePath));
        Assert.Equal("/s/Roadstorm/roadstorm.log", Unix(folders.LogPath));
        Assert.Equal("/c/Roadstorm/settings.toml", Unix(folders.SettingsPath));
        Assert.Equal("/p", Unix(folders.PicturesFolder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("relative/dir")]
    public void Linux_ignores_empty_or_relative_xdg_values(string value)
    {
        // Both variables get the same bad value, so each must fall back by itself: data to
        // ~/.local/share, and pictures to ~/Pictures because that folder exists.
        var folders = Linux(new() { ["XDG_DATA_HOME"] = value, ["XDG_PICTURES_DIR"] = value }, picturesExist: true);
        Assert.Equal("/home/ann/.local/share/Roadstorm", Unix(folders.DataFolder));
        Assert.Equal("/home/ann/Pictures", Unix(folders.PicturesFolder));
    }

    [Fact]
    public void Elsewhere_the_application_data_folders_are_used()
    {
        // XDG_DATA_HOME is set to show that it has no effect off Linux. No folder is said to
        // exist, yet the system's pictures folder is used as given.
        var folders = UserFolders.Resolve(
            name => name == "XDG_DATA_HOME" ? "/ignored" : null,
            "/Users/ann",
            linux: false,
            folderExists: _ => false,
            specialFolder: f => f switch
            {
                Environment.SpecialFolder.ApplicationData => "/roaming",
                Environment.SpecialFolder.LocalApplicationData => "/local",
                Environment.SpecialFolder.MyPictures => "/pictures",
                _ => throw new InvalidOperationException(f.ToString()),
            },
            readFile: path => throw new InvalidOperationException($"only Linux reads {path}"));
        // Expected paths are built with Path.Combine because the separator depends on the machine
        // running the test. Data and settings share the roaming folder, while state goes to the
        // local one.
        Assert.Equal(Path.Combine("/roaming", "Roadstorm"), folders.DataFolder);
        Assert.Equal(Path.Combine("/local", "Roadstorm"), folders.StateFolder);
        Assert.Equal(Path.Combine("/roaming", "Roadstorm"), folders.ConfigFolder);
        Assert.Equal("/pictures", folders.PicturesFolder);
    }

    // What the desktop's user-dirs.dirs says, and where screenshots then go (~/Pictures exists throughout).
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder")]
    [InlineData("# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR = \"/media/photos/ann\"  ", "/media/photos/ann")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My \\\"Shots\\\"\"", "/home/ann/My \"Shots\"")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/New\"", "/home/ann/New")]
    // Not valid there, or switched off (the home folder itself): the usual ~/Pictures.
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/dir\"", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOMEWORK/x\"", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/unclosed", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIR=$HOME/unquoted", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIRS=\"/other\"", "/home/ann/Pictures")]
    public void Linux_screenshots_go_where_user_dirs_names_the_pictures_folder(string file, string expected)
    {
        // The file is found under ~/.config because XDG_CONFIG_HOME is unset. A leading $HOME/
        // becomes /home/ann/, so "$HOME/Bilder" gives /home/ann/Bilder; escaped quotes are
        // unescaped, and of two entries the later wins. $HOMEWORK/x is refused because $HOME must
        // be followed by a slash.
        var folders = Linux([], picturesExist: true, files: new() { ["/home/ann/.config/user-dirs.dirs"] = file });
        Assert.Equal(expected, Unix(folders.PicturesFolder));
    }

    [Fact]
    public void The_environment_beats_user_dirs_which_is_read_from_the_config_home()
    {
        var files = new Dictionary<string, string> { ["/c/user-dirs.dirs"] = "XDG_PICTURES_DIR=\"$HOME/FromFile\"" };
        // No ~/Pictures exists in this case, so /home/ann/FromFile can come just from the file in
        // /c; its $HOME still means the home folder and not the config one.
        Assert.Equal("/home/ann/FromFile", Unix(Linux(new() { ["XDG_CONFIG_HOME"] = "/c" }, files: files).PicturesFolder));
        Assert.Equal("/p", Unix(Linux(new() { ["XDG_CONFIG_HOME"] = "/c", ["XDG_PICTURES_DIR"] = "/p" }, files: files).PicturesFolder));
    }

    [Fact]
    public void A_data_dir_holds_store_log_and_settings()
    {
        // A relative folder is made absolute against the current directory, and the three files
        // sit directly in it, without a Roadstorm subfolder.
        var folders = UserFolders.ForDataDir("some/dir");
        var dir = Path.GetFullPath("some/dir");
        Assert.Equal(Path.Combine(dir, "progress.db"), folders.StorePath);
        Assert.Equal(Path.Combine(dir, "roadstorm.log"), folders.LogPath);
        Assert.Equal(Path.Combine(dir, "settings.toml"), folders.SettingsPath);
    }
}
