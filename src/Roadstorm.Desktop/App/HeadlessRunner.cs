using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The game without window or sound: frames as fast as they compute, until --frames or a quit; or
/// the autopilot's climb of the ladder; or a replay played to its end.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>How long the autopilot may climb without --frames: many times what the ladder takes.</summary>
    public const long AutopilotFrameCap = 2_000_000;

    public static int Run(LaunchOptions options, GameServices services) => Run(options, services, Console.Out, Console.Error);

    public static int Run(LaunchOptions options, GameServices services, TextWriter output, TextWriter errors)
    {
        var log = services.HostLog;
        // Heard from before the first line that says the run is on, so a signal after it is never lost.
        using var signals = CloseSignals.Listen();
        if (options.Screenshot is not null) log.Write("--screenshot needs a window; no picture is saved in headless mode");
        if (options.Replay is { } replay) return Replay(options, services, replay, errors, signals);
        if (options.Daily) return Daily(options, services, output, signals);

        var app = new DesktopAppServices(log);
        var seed = SessionFactory.SeedFor(options);
        var session = SessionFactory.Start(services, options, new SilentAudioBackend(), app, seed);
        using var recording = RunRecording.Start(session, options.Record, keepInMemory: false, log, errors);
        if (recording is null) return ReplayCommands.ExitBadReplay;
        log.Write($"Roadstorm running headless, seed {seed}" + (options.Frames is { } n ? $", {n} frames" : "") + (options.Autopilot ? ", autopilot playing" : ""));
        return options.Autopilot ? ClimbLadder(options, session, log, output, signals) : Steps(options, services, session, app, log, signals);
    }

    private static int Steps(LaunchOptions options, GameServices services, GameSession session, DesktopAppServices app, EngineLog log, CloseSignals signals)
    {
        long frames = 0;
        while (!app.QuitRequested && !signals.Requested && (options.Frames is not { } limit || frames < limit))
        {
            session.Step();
            frames++;
            if ((frames & 63) == 0) services.ShowStoreNotices(null);
        }
        services.ShowStoreNotices(null);
        if (signals.CloseLine is { } line) log.Write(line);
        log.Write($"Roadstorm stopped after {frames} frames");
        return 0;
    }

    /// <summary>One line per finished run and the attempts table on the output; 0 when the ladder was finished.</summary>
    private static int ClimbLadder(LaunchOptions options, GameSession session, EngineLog log, TextWriter output, CloseSignals signals)
    {
        var result = LadderRun.Play(session, options.Frames ?? AutopilotFrameCap, output.WriteLine, () => signals.Requested);
        if (signals.CloseLine is { } line) log.Write(line);
        output.WriteLine(LadderRun.Table(result));
        var outcome = result.Finished
            ? $"The autopilot finished the ladder in {result.Frames} frames"
            : $"The autopilot did not finish the ladder within {result.Frames} frames";
        output.WriteLine(outcome);
        output.Flush();
        log.Write(outcome);
        log.Write($"Roadstorm stopped after {result.Frames} frames");
        return result.Finished ? 0 : 1;
    }

    /// <summary>The autopilot plays today's challenge on its own records; the ladder's progress is not opened.</summary>
    private static int Daily(LaunchOptions options, GameServices services, TextWriter output, CloseSignals signals)
    {
        var challenge = DailyChallenge.Today(TimeProvider.System);
        services.HostLog.Write($"Roadstorm playing the daily challenge headless: {challenge.Title}");
        var host = SessionFactory.Configure(services, options, new SilentAudioBackend(), app: null);
        var code = DailyRun.PlayWithAutopilot(challenge, DailyRecords.In(services.Folders.DataFolder), output, host, options.Frames ?? DailyRun.AutopilotFrameCap, () => signals.Requested);
        if (signals.CloseLine is { } line) services.HostLog.Write(line);
        output.Flush();
        return code;
    }

    /// <summary>Plays a replay to its end, or to --frames when that comes first.</summary>
    private static int Replay(LaunchOptions options, GameServices services, string path, TextWriter errors, CloseSignals signals)
    {
        var log = services.HostLog;
        log.Write($"Roadstorm replaying {path} headless");
        // The engine log reaches the log file and --log-console through the host's sinks.
        var host = SessionFactory.Configure(services, options, new SilentAudioBackend(), app: null);
        var player = ReplayCommands.Open(path, errors, host);
        if (player is null)
        {
            log.Write($"Replay {path} stopped: it does not play");
            return ReplayCommands.ExitBadReplay;
        }
        if (player.Replay.Notice is { } notice)
        {
            errors.WriteLine(notice);
            log.Write(notice);
        }
        var code = ReplayCommands.ExitOk;
        try
        {
            while ((options.Frames is not { } limit || player.Session.Frame < limit) && !signals.Requested)
                if (!ReplayCommands.TryStep(player, errors, out code)) break;
        }
        finally
        {
            player.Session.Runtime.Log.Flush();
        }
        if (signals.CloseLine is { } closing) log.Write(closing);
        if (code != ReplayCommands.ExitOk) log.Write($"Replay {path} stopped: it does not play");
        else if (signals.Requested && !player.Finished) log.Write($"Replay {path} stopped after {player.Session.Frame} frames, before its end at frame {player.Replay.EndFrame}");
        else if (player.Finished) log.Write($"Replay {path} played to its end");
        else log.Write($"Replay {path} stopped after {player.Session.Frame} frames (--frames), before its end at frame {player.Replay.EndFrame}");
        return code;
    }
}
