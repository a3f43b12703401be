namespace Roadstorm.Hosting;

/// <summary>The outcome of the autopilot's climb of the ladder.</summary>
public sealed record LadderResult(bool Finished, long Frames, IReadOnlyDictionary<int, int> AttemptsPerLevel, IReadOnlyDictionary<int, int> LossesPerLevel);

/// <summary>
/// Lets the autopilot play from the session's saved progress until the all-levels-done panel, counting
/// the attempts at each level (a run scene load is an attempt at the saved level of that moment).
/// </summary>
public static class LadderRun
{
    /// <summary>Climbs until the ladder is done, <paramref name="maxFrames"/> have played, or <paramref name="stop"/> says so.</summary>
    public static LadderResult Play(GameSession session, long maxFrames, Action<string>? report = null, Func<bool>? stop = null)
    {
        var pilot = new Autopilot();
        var attempts = new SortedDictionary<int, int>();
        var losses = new SortedDictionary<int, int>();
        var loads = -1;
        int? runLevel = null;
        long frame = 0;
        for (; frame < maxFrames && !pilot.LadderDone && stop?.Invoke() != true; frame++)
        {
            pilot.BeforeFrame(session);
            session.Step();
            var scenes = session.Runtime.Scenes;
            if (scenes.LoadsCompleted != loads)
            {
                loads = scenes.LoadsCompleted;
                if (scenes.ActiveSceneIndex == GameScenes.Run)
                {
                    var level = (int)session.Prefs.GetFloat(SavedKeys.Level);
                    runLevel = level;
                    attempts[level] = attempts.GetValueOrDefault(level) + 1;
                }
            }
            if (runLevel is not { } played) continue;
            // The end-of-run menu a player sees tells how the run went.
            var won = session.FindButton(RunControls.LevelUpBack) is not null;
            var lost = session.FindButton(RunControls.GameOverBack) is not null;
            if (!won && !lost) continue;
            if (lost) losses[played] = losses.GetValueOrDefault(played) + 1;
            report?.Invoke($"level {played}: {(won ? "won" : "lost")} at frame {frame}");
            runLevel = null;
        }
        return new LadderResult(pilot.LadderDone, frame, attempts, losses);
    }

    /// <summary>The attempts table as the README shows it.</summary>
    public static string Table(LadderResult result)
    {
        var lines = new List<string> { "level | attempts | lost", "----- | -------- | ----" };
        foreach (var (level, count) in result.AttemptsPerLevel)
            lines.Add($"{level,5} | {count,8} | {result.LossesPerLevel.GetValueOrDefault(level),4}");
        return string.Join(Environment.NewLine, lines);
    }
}
