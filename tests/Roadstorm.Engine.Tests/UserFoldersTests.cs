/*
 * Checks which folders UserFolders picks for the store, log, settings and pictures. Resolve
 * receives the environment, the home folder, the platform flag and the folder lookups as
 * arguments, so these cases touch neither the real environment nor the disk. ForDataDir is the
 * other way in, placing the store, log and settings in one given folder.
 */
namespace Roadstorm.Engine.Tests;

public sealed class UserFoldersTests
{
    private const string Home = "/home/ann";

    // The Linux cases read the same on a Windows test machine.
    private static string Unix(string path) => path.Replace('\\', '/');

    /// <summary>
    /// A variable missing from the dictionary reads as null, like one that is not set. The
    /// special-folder lookup throws, so a Linux path that consulted it would fail the test at once.
    /// </summary>
    private static UserFolders Linux(Dictionary<string, string> environment, bool picturesExist = false) =>
        UserFolders.Resolve(
            name => environment.GetValueOrDefault(name),
            Home,
            linux: true,
            folderExists: dir => picturesExist && Unix(dir) == "/home/ann/Pictures",
            specialFolder: f => throw new InvalidOperationException($"Linux must not ask for {f}"));

    [Fact]
    public void Linux_without_xdg_variables_uses_the_home_defaults()
    {
        var folders = Linux([]);
        Assert.Equal("/home/ann/.local/share/Roadstorm/progress.db", Unix(folders.StorePath));
        Assert.Equal("/home/ann/.local/state/Roadstorm/roadstorm.log", Unix(folders.LogPath));
        Assert.Equal("/home/ann/.config/Roadstorm/settings.toml", Unix(folders.SettingsPath));
        Assert.Equal("/home/ann/.local/state/Roadstorm", Unix(folders.PicturesFolder)); // no ~/Pictures
    }

    [Fact]
    public void Linux_xdg_variables_win_when_absolute()
    {
        // The home Pictures folder is reported as existing, so /p wins over a usable fallback. It
        // is used as given, without a Roadstorm subfolder, unlike the other three.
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
        // An unusable value must act like an unset one, so both lookups fall back to their home
        // defaults; the Pictures folder exists here, which makes it the fallback.
        var folders = Linux(new() { ["XDG_DATA_HOME"] = value, ["XDG_PICTURES_DIR"] = value }, picturesExist: true);
        Assert.Equal("/home/ann/.local/share/Roadstorm", Unix(folders.DataFolder));
        Assert.Equal("/home/ann/Pictures", Unix(folders.PicturesFolder));
    }

    [Fact]
    public void Elsewhere_the_application_data_folders_are_used()
    {
        // XDG_DATA_HOME is set as bait: off Linux it must have no effect. Asking for any special
        // folder other than the two listed throws.
        var folders = UserFolders.Resolve(
            name => name == "XDG_DATA_HOME" ? "/ignored" : null,
            "/Users/ann",
            linux: false,
            folderExists: _ => false,
            specialFolder: f => f switch
            {
                Environment.SpecialFolder.ApplicationData => "/roaming",
                Environment.SpecialFolder.LocalApplicationData => "/local",
                _ => throw new InvalidOperationException(f.ToString()),
            });
        Assert.Equal(Path.Combine("/roaming", "Roadstorm"), folders.DataFolder);
        Assert.Equal(Path.Combine("/local", "Roadstorm"), folders.StateFolder);
        Assert.Equal(Path.Combine("/roaming", "Roadstorm"), folders.ConfigFolder);
        // With no folder reported as existing, pictures go to the state folder, as on Linux
        // without ~/Pictures.
        Assert.Equal(folders.StateFolder, folders.PicturesFolder);
    }

    [Fact]
    public void A_data_dir_holds_store_log_and_settings()
    {
        var folders = UserFolders.ForDataDir("some/dir");
        // A relative folder is expected to come back absolute, resolved against the current
        // directory, so the paths stay valid if that directory changes later.
        var dir = Path.GetFullPath("some/dir");
        Assert.Equal(Path.Combine(dir, "progress.db"), folders.StorePath);
        Assert.Equal(Path.Combine(dir, "roadstorm.log"), folders.LogPath);
        Assert.Equal(Path.Combine(dir, "settings.toml"), folders.SettingsPath);
    }
}
