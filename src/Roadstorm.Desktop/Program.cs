using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Launch, Console.Error);

    private static int Launch(LaunchOptions options)
    {
        if (options.ShowProgress) return ProgressPrinter.Run(options, Console.Out);
        foreach (var note in options.Notes) Console.Error.WriteLine(note);
        if (!options.Headless) NativeHeap.KeepLargeBlocksMapped();
        using var services = GameServices.Open(options);
        foreach (var note in options.Notes) services.HostLog.Write(note);
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, services) : DesktopGame.Run(options, services);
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
