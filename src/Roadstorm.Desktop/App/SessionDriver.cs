using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>
/// Who gives the window's session its input, and one fixed step of it: the player (keys, mouse and
/// gamepad, mapped by the window), the autopilot, or a replay file.
/// </summary>
public sealed class SessionDriver
{
    private readonly Autopilot? pilot;
    private readonly ReplayPlayer? replay;

    private SessionDriver(GameSession session, ulong seed, Autopilot? pilot, ReplayPlayer? replay)
    {
        Session = session;
        Seed = seed;
        this.pilot = pilot;
        this.replay = replay;
    }

    public GameSession Session { get; }
    public ulong Seed { get; }

    /// <summary>The player's keys, mouse and gamepad play (otherwise only the host's own keys work).</summary>
    public bool PlayerPlays => pilot is null && replay is null;
    public bool IsReplay => replay is not null;
    public bool IsAutopilot => pilot is not null;

    /// <summary>A replay that has played to its end or stopped on a mismatch.</summary>
    public bool Ended { get; private set; }

    /// <summary>The line a replay stopped on (a control no longer on screen), or null.</summary>
    public string? Problem { get; private set; }

    public static SessionDriver ForReplay(Replay recorded, Func<GameSessionOptions, GameSessionOptions> configure)
    {
        var player = new ReplayPlayer(recorded, configure);
        return new SessionDriver(player.Session, recorded.Header.Seed, null, player);
    }

    public static SessionDriver ForLaunch(GameServices services, LaunchOptions options, IAudioBackend audio, IAppServices app)
    {
        var seed = SessionFactory.SeedFor(options);
        var session = SessionFactory.Start(services, options, audio, app, seed);
        return new SessionDriver(session, seed, options.Autopilot ? new Autopilot() : null, null);
    }

    /// <summary>Steps one frame with its input; false when nothing was stepped (a replay is over).</summary>
    public bool Step()
    {
        if (Ended) return false;
        if (replay is null)
        {
            pilot?.BeforeFrame(Session);
            Session.Step();
            return true;
        }
        var errors = new StringWriter();
        if (ReplayCommands.TryStep(replay, errors, out var code)) return true;
        Ended = true;
        if (code != ReplayCommands.ExitOk) Problem = errors.ToString().TrimEnd();
        return false;
    }
}
