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
        if (options.Screenshot is not null) log.Write("--screenshot needs a window; no picture is saved in headless mode");
        if (options.Replay is { } replay) return Replay(options, services, replay, errors);

        var app = new DesktopAppServices(log);
        var seed = SessionFactory.SeedFor(options);
        var session = SessionFactory.Start(services, options, new SilentAudioBackend(), app, seed);
        using var recording = RunRecording.Start(session, options.Record, keepInMemory: false, log, errors);
        if (recording is null) return ReplayCommands.ExitBadReplay;
        log.Write($"Roadstorm running headless, seed {seed}" + (options.Frames is { } n ? $", {n} frames" : "") + (options.Autopilot ? ", autopilot playing" : ""));
        return options.Autopilot ? ClimbLadder(options, session, log, output) : Steps(options, services, session, app, log);
    }

    private static int Steps(LaunchOptions options, GameServices services, GameSession session, DesktopAppServices app, EngineLog log)
    {
        long frames = 0;
        using var signals = CloseSignals.Listen();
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
    private static int ClimbLadder(LaunchOptions options, GameSession session, EngineLog log, TextWriter output)
    {
        var result = LadderRun.Play(session, options.Frames ?? AutopilotFrameCap, output.WriteLine);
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

    private static int Replay(LaunchOptions options, GameServices services, string path, TextWriter errors)
    {
        var log = services.HostLog;
        log.Write($"Roadstorm replaying {path} headless");
        var host = SessionFactory.Configure(services, options, new SilentAudioBackend(), app: null);
        // The engine log reaches the log file and --log-console through the host's sinks.
        var code = ReplayCommands.PlayHeadless(path, log: null, errors, host);
        log.Write(code == ReplayCommands.ExitOk ? $"Replay {path} played to its end" : $"Replay {path} stopped: it does not play");
        return code;
    }
}
