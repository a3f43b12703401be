using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>The game without window or sound: frames as fast as they compute, until --frames or a quit.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, GameServices services)
    {
        var log = services.HostLog;
        var app = new DesktopAppServices(log);
        var seed = SessionFactory.SeedFor(options);
        if (options.Screenshot is not null) log.Write("--screenshot needs a window; no picture is saved in headless mode");
        var session = SessionFactory.Start(services, options, new SilentAudioBackend(), app, seed);
        log.Write($"Roadstorm running headless, seed {seed}" + (options.Frames is { } n ? $", {n} frames" : ""));
        long frames = 0;
        while (!app.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            session.Step();
            frames++;
        }
        log.Write($"Roadstorm stopped after {frames} frames");
        return 0;
    }
}
