/*
 * Guards the game's own files against output options that name them. The first test asks
 * OwnFiles.Kind to sort paths, with no game started. The others launch the real game headless in a
 * temporary data folder and expect exit code 2 with exactly one line on the error stream, whether
 * the target is the saved progress or a FIFO.
 */
using Roadstorm.Desktop.App;

namespace Roadstorm.Desktop.Tests;

/// <summary>An output named on the command line never replaces one of the game's own files.</summary>
[Trait("Category", "Reliability")]
public class OwnFilesTests
{
    private static readonly UserFolders Folders = new("/home/p/.local/share/Roadstorm", "/home/p/.local/state/Roadstorm", "/home/p/.config/Roadstorm", "/home/p/Pictures");

    /// <summary>
    /// A null kind means the path is the player's to write. Folder and name both count: progress.db
    /// is the game's own in the data folder but not in the config folder, "sub/.." is resolved
    /// before comparing, and ghostsx does not pass for ghosts just because it starts the same way.
    /// </summary>
    [Theory]
    [InlineData("/home/p/.local/share/Roadstorm/progress.db", "the saved progress")]
    [InlineData("/home/p/.local/share/Roadstorm/progress.db-wal", "the saved progress")]
    [InlineData("/home/p/.local/share/Roadstorm/progress.db.backup-2", "the saved progress")]
    [InlineData("/home/p/.local/share/Roadstorm/sub/../progress.db", "the saved progress")]
    [InlineData("/home/p/.local/share/Roadstorm/roadstorm.lock", "the game's own record")]
    [InlineData("/home/p/.local/share/Roadstorm/launch-days.txt", "the game's own record")]
    [InlineData("/home/p/.local/share/Roadstorm/ghosts/level-3.ghost", "a ghost")]
    [InlineData("/home/p/.local/share/Roadstorm/daily/2027-01-02/best.txt", "the daily records")]
    [InlineData("/home/p/.local/state/Roadstorm/roadstorm.log", "the log")]
    [InlineData("/home/p/.local/state/Roadstorm/roadstorm.previous.log", "the log")]
    [InlineData("/home/p/.config/Roadstorm/settings.toml", "the settings")]
    [InlineData("/home/p/.local/share/Roadstorm/run.txt", null)]
    [InlineData("/home/p/.local/share/Roadstorm/replays/new-one.txt", null)]
    [InlineData("/home/p/.config/Roadstorm/progress.db", null)]
    [InlineData("/home/p/Pictures/shot.png", null)]
    [InlineData("/home/p/.local/share/Roadstorm/ghostsx/level-3.ghost", null)]
    public void The_games_own_files_are_told_apart_from_the_players(string path, string? kind) =>
        Assert.Equal(kind, OwnFiles.Kind(Folders, path));

    [Theory]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public void A_launch_told_to_write_over_the_saved_progress_refuses_and_leaves_it_alone(string option)
    {
        using var dir = new DataDir();
        // A first, ordinary launch creates the store; without it there would be no progress to
        // overwrite.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]).ExitCode);
        var before = File.ReadAllBytes(dir.StorePath);

        var run = GameProcess.Run(["--headless", "--frames", "5", option, dir.StorePath, "--data-dir", dir.Path]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Roadstorm: {option} '{dir.StorePath}' is the saved progress, one of the game's own files; name another file."], LaunchTests.Lines(run.Errors));
        // Compared byte for byte, so even a launch that refuses may not touch the store on its way
        // out.
        Assert.Equal(before, File.ReadAllBytes(dir.StorePath));
    }

    [Fact]
    public void A_record_file_that_is_a_fifo_is_refused_at_once_instead_of_waiting_for_a_reader()
    {
        // The test relies on the mkfifo command and passes without checking anything on other
        // systems.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var fifo = Path.Combine(dir.Path, "run.txt");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();

        // Opening a FIFO to write normally blocks until something opens it to read, and nothing
        // here does; the timeout keeps a game that hangs from holding up the test run.
        var run = GameProcess.Run(["--headless", "--frames", "5", "--record", fifo, "--data-dir", dir.Path], timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"{fifo}: cannot record a replay there: is a FIFO, not a regular file"], LaunchTests.Lines(run.Errors));
    }
}
