using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The display is looked for on another thread while the command line and the log are read.
        using var probe = DisplayProbe.Wanted(args) ? DisplayProbe.Start(Environment.GetEnvironmentVariable) : null;
        return CommandLine.Run(args, options => Launch(options, probe), () => Console.Error);
    }

    private static int Launch(LaunchOptions options, DisplayProbe? probe)
    {
        if (options.ShowProgress) return ProgressPrinter.Run(options, Console.Out);
        // Checking a replay's claims needs nothing of the player's: no data folder, no window.
        if (options.Verify is { } claims) return ReplayCommands.Verify(claims, Console.Out, Console.Error);
        foreach (var note in options.Notes) Console.Error.WriteLine(note);
        if (!options.Headless) NativeHeap.KeepLargeBlocksMapped();
        using var services = GameServices.Open(options);
        foreach (var note in options.Notes) services.HostLog.Write(note);
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, services) : DesktopGame.Run(options, services, probe);
        }
        catch (Exception e)
        {
            // The log keeps the details; the player gets one line.
            services.HostLog.Write($"Roadstorm stopped on an error: {e}");
            Console.Error.WriteLine($"Roadstorm stopped on an error: {e.GetType().Name}: {e.Message} (details in {services.LogPath})");
            return 1;
        }
    }
}
