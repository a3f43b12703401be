using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, bench: null);

    /// <summary>The game as <see cref="Main"/> runs it; the bench's own host passes its hooks into the window's loop.</summary>
    public static int Run(string[] args, IBenchHooks? bench)
    {
        // The display is looked for on another thread while the command line and the log are read.
        using var probe = DisplayProbe.Wanted(args) ? DisplayProbe.Start(Environment.GetEnvironmentVariable) : null;
        return CommandLine.Run(args, options => Launch(options, probe, bench), () => Console.Error);
    }

    private static int Launch(LaunchOptions options, DisplayProbe? probe, IBenchHooks? bench)
    {
        // Checking a replay's claims needs nothing of the player's: no data folder, no window.
        if (options.Verify is { } claims) return ReplayCommands.Verify(claims, Console.Out, Console.Error);
        var folders = LaunchLock.FoldersOf(options);
        foreach (var (option, output) in new[] { ("--record", options.Record), ("--screenshot", options.Screenshot) })
        {
            if (output is null || OwnFiles.Kind(folders, output) is not { } kind) continue;
            Console.Error.WriteLine($"Roadstorm: {option} '{output}' is {kind}, one of the game's own files; name another file.");
            return CommandLine.ExitUsage;
        }
        using var folderLock = LaunchLock.Take(folders, options, Console.Error);
        if (folderLock is null) return LaunchLock.ExitHeld;
        if (options.ShowProgress) return ProgressPrinter.Run(options, Console.Out, folderLock.ReadOnly);
        foreach (var note in options.Notes) Console.Error.WriteLine(note);
        if (!options.Headless) NativeHeap.KeepLargeBlocksMapped();
        using var services = GameServices.Open(options, folderLock.ReadOnly);
        foreach (var note in options.Notes) services.HostLog.Write(note);
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, services) : DesktopGame.Run(options, services, probe, bench);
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
