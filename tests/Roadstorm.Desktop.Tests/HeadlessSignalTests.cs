using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>A headless climb or replay asked to stop by a signal closes as a finished one does.</summary>
[Trait("Category", "Reliability")]
public class HeadlessSignalTests
{
    public static TheoryData<string, string[], string, string> Runs => new()
    {
        { "ladder", ["--autopilot", "--seed", "7"], "SIGTERM", "Roadstorm running headless, seed 7, autopilot playing" },
        // SIGINT is left out: a shell starts background jobs with it ignored, and the game rightly keeps that.
        { "replay", ["--replay", "REPLAY"], "SIGHUP", "Roadstorm replaying REPLAY headless" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_signal_closes_the_run_with_its_line_and_the_progress_closed_cleanly(string run, string[] args, string signal, string started)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var replay = Path.Combine(dir.Path, "idle.txt");
        // Nearly a day of the menu with a still tilt now and then: far longer than the test waits.
        var stillTilts = string.Concat(Enumerable.Range(1, 50).Select(n => $"{n * 100_000} tilt 0\n"));
        File.WriteAllText(replay, $"roadstorm-replay 1\nseed 3\nversion {GameVersion.Current}\nscene Menu\n{stillTilts}end 5100000\n");
        args = args.Select(a => a == "REPLAY" ? replay : a).ToArray();
        started = started.Replace("REPLAY", replay);

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GamePath, "--headless", "--data-dir", dir.Path }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        var game = Process.Start(start)!;
        using var stopped = GameProcess.KilledAtEnd(game);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!dir.LogLines().Contains(started))
        {
            Assert.False(game.HasExited, $"the {run} ended before the signal");
            Assert.True(DateTime.UtcNow < deadline, $"the {run} did not start within 60 s");
            await Task.Delay(20);
        }
        await Task.Delay(300);
        Assert.False(game.HasExited, $"the {run} ended before the signal");

        using (var kill = Process.Start("kill", ["-" + signal[3..], game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(timeout.Token);
        await output;
        var lines = dir.LogLines();
        Assert.Contains($"Closing on {signal}", lines);
        // The store was closed, not dropped: its WAL checkpointed and tidied away.
        Assert.False(File.Exists(dir.StorePath + "-wal"), "the progress was not closed");
        Assert.DoesNotContain("stopped on an error", await errors);
    }
}
