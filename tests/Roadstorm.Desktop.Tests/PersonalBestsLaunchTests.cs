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
        foreach (var a in new[] { GameProcess.GamePath, "--headless", "--autopilot", "--seed", "4", "--data-dir", dir.Path }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        _ = game.StandardError.ReadToEndAsync();
        int? wonLevel = null;
        try
        {
            // The autopilot prints a line as each run ends; the first win is the moment to kill it.
            var deadline = DateTime.UtcNow.AddSeconds(180);
            while (wonLevel is null && DateTime.UtcNow < deadline && game.StandardOutput.ReadLine() is { } line)
                if (Regex.Match(line, @"^level (\d+): won at frame") is { Success: true } m) wonLevel = int.Parse(m.Groups[1].Value);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: false); // SIGKILL: nothing is flushed or closed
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
}
