namespace Roadstorm.Hosting;

/// <summary>
/// What the command line's --record and --replay do. A replay that cannot be played (missing,
/// damaged, of another version, or no longer matching the game) is one line on the error writer
/// and exit code 2, never a stack trace.
/// </summary>
public static class ReplayCommands
{
    public const int ExitOk = 0;
    public const int ExitBadReplay = 2;

    /// <summary>--verify: a claim of the replay does not hold.</summary>
    public const int ExitClaimFails = 1;

    /// <summary>
    /// Starts recording a session into a file (call right after <see cref="GameSession.Start"/>);
    /// dispose the writer when the game ends to write the end line. Null, with the one line written
    /// to <paramref name="errors"/>, when the file cannot be made (the host exits with <see cref="ExitBadReplay"/>).
    /// </summary>
    public static ReplayWriter? Record(GameSession session, string path, TextWriter errors)
    {
        try
        {
            return new ReplayWriter(session, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"{path}: cannot record a replay there: {e.Message}");
            return null;
        }
    }

    /// <summary>The always-on in-memory recording the pause menu saves from (call right after the session starts).</summary>
    public static ReplayRecorder RecordInMemory(GameSession session) => ReplayRecorder.Start(session);

    /// <summary>
    /// Saves the in-memory recording into a folder (the user's data folder); returns the line to
    /// show the player: where it went, or why it could not be saved.
    /// </summary>
    public static string SaveRecording(ReplayRecorder recorder, string folder)
    {
        try
        {
            return $"Replay saved to {recorder.SaveInFolder(folder)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not save the replay: {e.Message}";
        }
    }

    /// <summary>
    /// Reads a replay file without starting its session (a window host checks the file before it
    /// opens a window); null after writing the one line to <paramref name="errors"/>.
    /// </summary>
    public static Replay? Read(string path, TextWriter errors)
    {
        try
        {
            return ReplayReader.ReadFile(path);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Opens a replay for playing in the window; null (after writing the one line to
    /// <paramref name="errors"/>) when it cannot be played, and the host exits with <see cref="ExitBadReplay"/>.
    /// Each simulated frame the host then calls <see cref="TryStep"/>.
    /// </summary>
    public static ReplayPlayer? Open(string path, TextWriter errors, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        try
        {
            return new ReplayPlayer(ReplayReader.ReadFile(path), configure);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Steps one frame of a replay in the window: true while it plays; false when it has ended
    /// (<paramref name="exitCode"/> 0) or stopped on a mismatch (the one line written, exit code 2).
    /// </summary>
    public static bool TryStep(ReplayPlayer player, TextWriter errors, out int exitCode)
    {
        exitCode = ExitOk;
        try
        {
            return player.StepFrame();
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine(e.Message);
            exitCode = ExitBadReplay;
            return false;
        }
    }

    /// <summary>
    /// Plays a replay to its end without a window. The engine log goes to <paramref name="log"/>
    /// when given. Returns the exit code.
    /// </summary>
    public static int PlayHeadless(string path, TextWriter? log, TextWriter errors, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        var player = Open(path, errors, options =>
        {
            options = options with
            {
                // The shipped game logs a behaviour's error and carries on; a replay shows the same run.
                SurviveBehaviourErrors = true,
                CaptureLog = false,
                ConfigureServices = Chain(options.ConfigureServices, log),
            };
            return configure?.Invoke(options) ?? options;
        });
        if (player is null) return ExitBadReplay;
        if (player.Replay.Notice is { } notice) errors.WriteLine(notice);
        try
        {
            player.PlayToEnd();
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine(e.Message);
            return ExitBadReplay;
        }
        finally
        {
            player.Session.Runtime.Log.Flush();
        }
        return ExitOk;
    }

    /// <summary>
    /// Re-simulates a replay headless and prints each of its claims as verified or not, then one
    /// line of summary: exit 0 when all hold, 1 naming the first that does not, 2 when the file
    /// does not play.
    /// </summary>
    public static int Verify(string path, TextWriter output, TextWriter errors, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        var replay = Read(path, errors);
        if (replay is null) return ExitBadReplay;
        VerificationResult result;
        try
        {
            result = ClaimVerification.Verify(replay, configure);
        }
        catch (ReplayFormatException e)
        {
            errors.WriteLine(e.Message);
            return ExitBadReplay;
        }
        foreach (var check in result.Checks) output.WriteLine(check.Describe());
        if (result.Checks.Count > 0)
            foreach (var run in result.Unclaimed)
                output.WriteLine($"a run ends at frame {run.Frame} with no claim ({run.Summary}): NOT verified");
        output.WriteLine(Summary(path, result));
        return result.AllHold ? ExitOk : ExitClaimFails;
    }

    private static string Summary(string path, VerificationResult result)
    {
        if (result.Checks.Count == 0)
            return $"{path}: no claims to verify (recorded before runs were claimed); its runs: {result.Unclaimed.Count}";
        if (result.FirstFailure is { } failure)
            return $"{path}: claim {failure.Number} does not hold ({failure.Differs}, frame {failure.Shown?.Frame ?? failure.Claimed.Frame})";
        if (result.Unclaimed.Count > 0)
            return $"{path}: a run ends at frame {result.Unclaimed[0].Frame} with no claim";
        return result.Checks.Count == 1 ? $"{path}: its one claim verified" : $"{path}: all {NumberText.Of(result.Checks.Count)} claims verified";
    }

    private static Action<GameRuntime>? Chain(Action<GameRuntime>? services, TextWriter? log)
    {
        if (log is null) return services;
        return runtime =>
        {
            services?.Invoke(runtime);
            runtime.Log.AddSink(new TextWriterLogSink(log));
        };
    }
}
