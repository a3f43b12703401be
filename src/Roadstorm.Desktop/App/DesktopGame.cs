using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The game in its window: input, as many fixed 60 Hz steps as real time asks for, then one draw
/// of the world, the interface and the host's overlays per displayed frame. The player, the
/// autopilot or a replay file plays (see <see cref="SessionDriver"/>). Its parts are made in
/// <see cref="DesktopParts"/>; the frame loop is <see cref="GameLoop"/>, the picture
/// <see cref="FrameDrawing"/> and the host's own keys <see cref="HostKeys"/>.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    private readonly DesktopParts parts;
    private readonly GameLoop loop;

    private DesktopGame(LaunchOptions options, GameServices services, GameWindow window, Replay? replay, IBenchHooks? bench, Task<FontLibrary.FontSearch> font)
    {
        parts = new DesktopParts(options, services, window, replay, bench, font);
        var keys = new HostKeys(parts);
        var drawing = new FrameDrawing(parts, keys);
        loop = new GameLoop(parts, keys, drawing, new DeviceFollow(parts, keys));
    }

    public static int Run(LaunchOptions options, GameServices services, DisplayProbe? probe = null, IBenchHooks? bench = null)
    {
        // A bad replay file is one line and exit code 2 before any window shows.
        Replay? replay = null;
        if (options.Replay is { } replayPath)
        {
            var errors = new StringWriter();
            replay = ReplayCommands.Read(replayPath, errors);
            if (replay is null) return BadReplay(services, errors.ToString().TrimEnd());
            if (replay.Notice is { } notice)
            {
                Console.Error.WriteLine(notice);
                services.HostLog.Write(notice);
            }
        }
        using var display = probe ?? DisplayProbe.Start(Environment.GetEnvironmentVariable);
        if (display.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            services.HostLog.Write(problem);
            return DisplayCheck.ExitCode;
        }
        // Only the window's own settings before the window: the rest of the file is read behind the title frame.
        var s = services.WindowSettings;
        var window = GameWindow.Open(options.Width ?? s.Width, options.Height ?? s.Height, s.VSync && bench?.VSyncOff != true, s.Fullscreen && !options.Windowed, s.Position);
        // The window holds its own connection now, so the probe's goes without the X server resetting.
        display.Dispose();
        if (window is null)
        {
            Console.Error.WriteLine(DisplayCheck.NoWindowLine);
            services.HostLog.Write(DisplayCheck.NoWindowLine);
            return DisplayCheck.ExitCode;
        }
        // Something on screen at once; the rest loads behind it.
        SplashFrame.Draw(window.Width, window.Height);
        bench?.FirstFramePresented();
        // Made beside the window's opening, these held the title frame up; behind it they are a head start.
        var font = FontLibrary.Begin(services.FontPathAhead);
        Task.Run(StoreWarmup.Run);
        window.Follow(s, WindowSettings.Of(services.Settings), options.Width is null && options.Height is null);
        using var game = new DesktopGame(options, services, window, replay, bench, font);
        if (options.Record is not null && game.parts.Recording is null) return ReplayCommands.ExitBadReplay;
        using (var signals = CloseSignals.Listen()) game.loop.Run(signals);
        if (game.parts.Driver.Problem is { } mismatch) return BadReplay(services, mismatch);
        return 0;
    }

    private static int BadReplay(GameServices services, string line)
    {
        Console.Error.WriteLine(line);
        services.HostLog.Write(line);
        return ReplayCommands.ExitBadReplay;
    }

    public void Dispose() => parts.Dispose();
}
