using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Build(Launch).Parse(args).Invoke();

    private static int Launch(LaunchOptions options)
    {
        if (options.ShowProgress) return ProgressPrinter.Run(options, Console.Out);
        using var services = GameServices.Open(options);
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
