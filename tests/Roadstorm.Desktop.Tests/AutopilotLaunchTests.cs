/*
 * Runs the game as a separate process against a fresh data directory and judges it by exit code,
 * console lines and log. One test lets the autopilot finish the ladder, then starts a second
 * process on the same directory to read the saved level back. The other caps the frames so that
 * the ladder cannot be finished.
 */
namespace Roadstorm.Desktop.Tests;

/// <summary>The built game with --autopilot, headless: the whole ladder climbed from an empty store.</summary>
public class AutopilotLaunchTests
{
    [Fact]
    public void The_autopilot_climbs_the_whole_ladder_and_the_store_then_reads_level_20()
    {
        using var dir = new DataDir();

        var run = GameProcess.Run(["--headless", "--autopilot", "--data-dir", dir.Path, "--seed", "1"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}\n{run.Output}");
        var lines = Lines(run.Output);
        Assert.Contains(lines, l => l.StartsWith("level 19: won at frame "));
        // The table starts at its header line; the length check guards the index into the
        // separator row below.
        var table = lines.SkipWhile(l => l != "level | attempts | lost").ToArray();
        Assert.True(table.Length > 2, run.Output);
        Assert.Equal("----- | -------- | ----", table[1]);
        // One row per level, 0 to 19, each with at least the one won attempt.
        var rows = table.Skip(2).TakeWhile(l => l.Contains('|')).Select(l => l.Split('|').Select(c => int.Parse(c.Trim())).ToArray()).ToArray();
        Assert.Equal(Enumerable.Range(0, 20), rows.Select(r => r[0]));
        // A level is left after its one win, so a row of "3 | 4 | 3" means level 3 took four
        // attempts and lost three.
        Assert.All(rows, r => Assert.True(r[1] >= 1 && r[2] == r[1] - 1, $"level {r[0]}: {r[1]} attempts, {r[2]} lost"));
        // Every run the table counts was reported as it finished.
        Assert.Equal(rows.Sum(r => r[1]), lines.Count(l => l.StartsWith("level ") && l.Contains(" at frame ")));

        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]);
        Assert.Equal(0, shown.ExitCode);
        // Saved levels count from 0, so winning level 19 stores 20.
        Assert.Contains("level = 20", Lines(shown.Output));
    }

    [Fact]
    public void When_the_frames_run_out_before_the_ladder_is_done_the_exit_code_is_1()
    {
        using var dir = new DataDir();

        var run = GameProcess.Run(["--headless", "--autopilot", "--frames", "1500", "--data-dir", dir.Path, "--seed", "2"]);

        Assert.Equal(1, run.ExitCode);
        var lines = Lines(run.Output);
        // The table is expected even when the ladder is left unfinished.
        Assert.Contains("level | attempts | lost", lines);
        Assert.Contains("The autopilot did not finish the ladder within 1500 frames", lines);
        Assert.Contains("Roadstorm stopped after 1500 frames", dir.LogLines());
    }

    /// <summary>
    /// Trimming drops carriage returns and column padding, so whole lines can be compared exactly.
    /// </summary>
    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
