using Roadstorm.Desktop.App;

namespace Roadstorm.DesktopBench;

/// <summary>
/// The desktop game with the bench's hand in its window loop: the game's own command line, plus
/// `--measure-frames FILE [--measure-plan EMPTY,RUN,SECONDS[,IDLE]]` (frame figures) or
/// `--soak-window FILE [--soak-plan MINUTES,AUTOPILOT,DEMO,SAMPLE]` (a memory soak).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = new List<string>();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] own = ["--measure-frames", "--measure-plan", "--soak-window", "--soak-plan"];
        for (var i = 0; i < args.Length; i++)
        {
            if (own.Contains(args[i]) && i + 1 < args.Length) values[args[i]] = args[++i];
            else rest.Add(args[i]);
        }
        IBenchHooks? hooks = null;
        if (FrameMeasurement.PlanFrom(values.GetValueOrDefault("--measure-frames"), values.GetValueOrDefault("--measure-plan")) is { } measure)
            hooks = new FrameMeasurement(measure);
        else if (WindowSoak.PlanFrom(values.GetValueOrDefault("--soak-window"), values.GetValueOrDefault("--soak-plan")) is { } soak)
            hooks = new WindowSoak(soak);
        return Roadstorm.Desktop.Program.Run([.. rest], hooks);
    }
}
