using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>The windowed game told to stop by a signal, and given a font path that is no font file.</summary>
[Trait("Category", "Reliability")]
public class WindowCloseAndFontTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private Dictionary<string, string?> Env => new() { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_signal_closes_the_game_as_its_close_button_does(string signal)
    {
        Assert.True(display.Name is not null, display.Problem);
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var record = Path.Combine(dir.Path, "run.txt");
        // A test run started in the background (nohup, a CI job) has SIGINT ignored, and an ignored
        // signal stays ignored in every child: the game starts here as from a terminal, with the
        // signal under test at its default.
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { $"--default-signal={signal}", "dotnet", GameProcess.GamePath, "--autopilot", "--mute", "--data-dir", dir.Path, "--record", record, "--width", "640", "--height", "360" })
            start.ArgumentList.Add(a);
        foreach (var (key, value) in Env)
            if (value is null) start.Environment.Remove(key); else start.Environment[key] = value;
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Playing: the autopilot is driving in a run, so the loop that watches for signals is running.
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l.StartsWith("Roadstorm started", StringComparison.Ordinal)), 120), "the game never started");
            Assert.True(RecordedGame.WaitFor(() => RecordedLines(record).Any(l => l.EndsWith(" press Accelerate", StringComparison.Ordinal)), 120), "the autopilot never drove");
            using (var kill = Process.Start("kill", $"-{signal} {game.Id}")) kill.WaitForExit();
            Assert.True(game.WaitForExit(60_000), "the game did not close after the signal");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}");
        var log = dir.LogLines();
        Assert.Contains($"Closing on SIG{signal}", log);
        Assert.Contains(log, l => l.StartsWith("Roadstorm closed after ", StringComparison.Ordinal));
        Assert.Contains($"Replay recorded to {record}", log);
        Assert.StartsWith("end ", File.ReadLines(record).Last());
        // The store was closed, not abandoned: its WAL was folded in and removed.
        Assert.True(File.Exists(dir.StorePath));
        Assert.False(File.Exists(dir.StorePath + "-wal"), "the store's WAL is still there");
    }

    // The recording as far as it is written; it is appended to while the game plays.
    private static string[] RecordedLines(string file)
    {
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public enum BadFont { NamedPipe, Oversized }

    [WindowTheory]
    [InlineData(BadFont.NamedPipe)]
    [InlineData(BadFont.Oversized)]
    public void A_font_path_that_is_no_font_file_is_refused_with_one_line_and_the_game_plays(BadFont kind)
    {
        Assert.True(display.Name is not null, display.Problem);
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        var font = Path.Combine(dir.Path, "font.ttf");
        if (kind == BadFont.NamedPipe)
        {
            using var mkfifo = Process.Start("mkfifo", font);
            mkfifo.WaitForExit();
        }
        else
        {
            using var big = new FileStream(font, FileMode.CreateNew);
            big.SetLength(Ui.FontLibrary.MaxFontBytes + 1);
        }
        File.WriteAllText(dir.SettingsPath, $"[interface]\nfont = \"{font}\"\n");

        var run = GameProcess.Run(["--mute", "--data-dir", dir.Path, "--frames", "30", "--width", "640", "--height", "360"], Env, timeoutSeconds: 120);

        // The log says how far a game that died got.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}\nlog:\n{string.Join('\n', dir.LogLines())}");
        var log = dir.LogLines();
        var line = Assert.Single(log, l => l.Contains(font, StringComparison.Ordinal));
        Assert.StartsWith($"Settings: the font \"{font}\" is ", line);
        Assert.Contains(kind == BadFont.NamedPipe ? "a FIFO, not a regular file" : "more than the", line);
        Assert.Contains(log, l => l.StartsWith("Interface font: ", StringComparison.Ordinal) || l.StartsWith("No TrueType font found", StringComparison.Ordinal));
        Assert.Contains("Roadstorm closed after 30 frames", log);
    }
}
