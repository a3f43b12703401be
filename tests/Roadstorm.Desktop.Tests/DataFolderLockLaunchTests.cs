/*
 * Launches the game as separate processes on one data folder and checks what each copy prints,
 * returns and leaves on disk while the folder is held. One test holds the folder with a live
 * headless copy, which StartIdle launches and WaitUntil watches until its log reports it running;
 * the other holds it by taking the lock in the test process. Both end by looking at the folder
 * again, since a refused or read-only launch must leave no trace there.
 */
using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second refuses, or only reads.</summary>
[Trait("Category", "Reliability")]
public class DataFolderLockLaunchTests
{
    /// <summary>
    /// Start of the message on standard error, and all of it when a copy refuses; a copy that only
    /// reads adds "; " and what it does instead.
    /// </summary>
    private const string HeldLine = "Roadstorm is already running with this data folder";

    [Fact]
    public void A_second_copy_refuses_while_the_first_plays_and_a_killed_first_copy_leaves_no_stale_lock()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var first = StartIdle(dir.Path);
        using var stopped = GameProcess.KilledAtEnd(first);
        // The log line shows that the first copy is up; launching the second any earlier would
        // make the two race for the folder.
        WaitUntil(() => dir.LogLines().Any(l => l.StartsWith("Roadstorm running headless", StringComparison.Ordinal)), first);
        var firstLog = File.ReadAllText(dir.LogPath);

        var second = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.Equal(2, second.ExitCode);
        Assert.Equal([HeldLine], LaunchTests.Lines(second.Errors));
        // The first copy's log is still its own: not rolled to the previous log, nothing added.
        Assert.False(File.Exists(FileLogSink.PreviousPathFor(dir.LogPath)));
        // Compared as a prefix, because the first copy is still running and may add lines of its
        // own.
        Assert.StartsWith(firstLog, File.ReadAllText(dir.LogPath));
        Assert.DoesNotContain(dir.LogLines(), l => l.Contains("5 frames"));

        // Showing the progress only reads, so it runs, and says it writes nothing.
        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]);
        Assert.Equal(0, shown.ExitCode);
        Assert.Equal([$"{HeldLine}; showing the progress as saved without writing anything there"], LaunchTests.Lines(shown.Errors));
        Assert.Contains("gameOpenCounter = 1", LaunchTests.Lines(shown.Output));

        // Killed, not asked to quit, so the copy gets no chance to release anything itself. The
        // next launch must still get the folder, and the counter goes from 1 to 2: neither the
        // refused launch nor the progress listing was counted.
        first.Kill();
        first.WaitForExit();
        var after = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);
        Assert.True(after.ExitCode == 0, after.Errors);
        Assert.Contains("gameOpenCounter = 2", LaunchTests.Lines(GameProcess.Run(["--show-progress", "--data-dir", dir.Path]).Output));
    }

    [Fact]
    public void A_replay_on_a_held_folder_plays_and_writes_nothing_there()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var replay = Path.Combine(dir.Path, "run.txt");
        File.WriteAllText(replay, $"roadstorm-replay 1\nseed 3\nversion {GameVersion.Current}\nscene Menu\nend 10\n");
        using var held = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(held);
        // Taken after the replay file and the lock exist, so both belong to the expected names.
        // Sorted, as the file system promises no order.
        var before = Directory.GetFileSystemEntries(dir.Path).Order().ToArray();

        var run = GameProcess.Run(["--headless", "--replay", replay, "--log-console", "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal([$"{HeldLine}; playing the replay without writing anything there"], LaunchTests.Lines(run.Errors));
        Assert.Contains($"Replay {replay} played to its end", LaunchTests.Lines(run.Output));
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path).Order().ToArray());
    }

    private static Process StartIdle(string dataDir)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(GameProcess.GamePath);
        // Without --frames the headless menu waits for ever: the copy plays until it is killed.
        foreach (var a in new[] { "--headless", "--data-dir", dataDir }) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        var process = Process.Start(start)!;
        // Both redirected streams are drained, or a full pipe would block the copy in the middle
        // of a write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void WaitUntil(Func<bool> condition, Process running)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            // Checked ahead of the deadline, so a copy that dies early fails at once instead of
            // after 60 s.
            Assert.False(running.HasExited, "the first copy stopped on its own");
            Assert.True(DateTime.UtcNow < deadline, "the first copy did not start within 60 s");
            Thread.Sleep(50);
        }
    }
}
