/*
 * Follows personal bests through real launches of the game, then opens the store file directly to
 * see what was kept. One test kills an autopilot game after its first win and looks for that win's
 * record. The other plants impossible records between two launches and expects the second to drop
 * and log them. Progress and records share one store file, so each check opens the preference
 * store first and then the record table by name.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Roadstorm.Desktop.App;

namespace Roadstorm.Desktop.Tests;

/// <summary>Personal bests of the shipped game, in its progress file, through a kill.</summary>
public class PersonalBestsLaunchTests
{
    [Fact]
    public void A_best_set_by_a_won_run_is_there_after_the_game_is_killed()
    {
        using var dir = new DataDir();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // No frame limit is given, so the game plays on until the test kills it.
        foreach (var a in new[] { GameProcess.GamePath, "--headless", "--autopilot", "--seed", "4", "--data-dir", dir.Path }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Drains the error stream in the background; a full pipe would otherwise stall the game.
        _ = game.StandardError.ReadToEndAsync();
        int? wonLevel = null;
        try
        {
            // The autopilot prints a line as each run ends; the first win is the moment to kill it.
            var deadline = DateTime.UtcNow.AddSeconds(180);
            // ReadLine returns null once the game closes its output, which ends the loop early.
            // The deadline is checked only between lines, so it does not interrupt a read that is
            // waiting.
            while (wonLevel is null && DateTime.UtcNow < deadline && game.StandardOutput.ReadLine() is { } line)
                if (Regex.Match(line, @"^level (\d+): won at frame") is { Success: true } m) wonLevel = int.Parse(m.Groups[1].Value);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: false); // SIGKILL: nothing is flushed or closed
            // The process must be gone before the test opens the same store.
            game.WaitForExit(30_000);
        }
        Assert.NotNull(wonLevel);

        var log = new EngineLog();
        using var progress = SqlitePreferenceStore.Open(dir.StorePath, log);
        var records = SqliteRecordTable.Open(dir.StorePath, GameServices.RecordTableName, log);
        Assert.True(records.IsPersistent);
        Assert.True(records.TryGet($"level{wonLevel}.fastestWin", out var seconds), $"no fastest win kept for level {wonLevel}");
        Assert.InRange(seconds, 1, 120);
        // The progress of that win is there too, and the records are no progress key.
        Assert.True(progress.GetFloat(Roadstorm.Run.SavedKeys.Level) > wonLevel);
        Assert.DoesNotContain(progress.Snapshot(), p => p.Key.Contains("fastestWin", StringComparison.Ordinal));
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void Bests_no_run_can_reach_are_set_aside_at_launch_with_a_line_each()
    {
        using var dir = new DataDir();
        // This launch only creates the store, so that records can be planted in it.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]).ExitCode);
        var log = new EngineLog();
        using (SqlitePreferenceStore.Open(dir.StorePath, log))
        {
            var records = SqliteRecordTable.Open(dir.StorePath, GameServices.RecordTableName, log);
            // Both planted values are finite, positive doubles that the table can store, so only a
            // check on what a run can reach rules them out. The 12 boxes for level 3 are the
            // plausible record that must survive.
            records.Set("level2.mostBoxes", 1e308);
            records.Set("level2.fastestWin", 1e-45);
            records.Set("level3.mostBoxes", 12);
        }

        var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 0, run.Errors);
        var lines = dir.LogLines().Where(l => l.StartsWith("Personal bests in ", StringComparison.Ordinal)).ToArray();
        // Exactly two lines: the good level 3 record must not be reported.
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.Contains("\"level2.mostBoxes\" holds 1E+308", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"level2.fastestWin\" holds 1E-45", StringComparison.Ordinal));
        // Reopened after the game has exited, to show that the bad value is gone from the table
        // and not merely logged.
        using (SqlitePreferenceStore.Open(dir.StorePath, log))
        {
            var kept = SqliteRecordTable.Open(dir.StorePath, GameServices.RecordTableName, log);
            Assert.False(kept.TryGet("level2.mostBoxes", out _));
            Assert.True(kept.TryGet("level3.mostBoxes", out var boxes) && boxes == 12);
        }
    }
}
