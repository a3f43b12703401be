/*
 * Looks the first argument up in a table of mode functions and returns the chosen function's
 * result as the process exit code.
 */
using Roadstorm.Bench.Perf;
using Roadstorm.Bench.Soak;

namespace Roadstorm.Bench;

public static class Program
{
    // One word picks the mode; the rest of the command line belongs to it.
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.Ordinal)
    {
        [PerfMode.QuickName] = PerfMode.Quick,
        [PerfMode.FullName] = PerfMode.Full,
        [PerfMode.WindowName] = PerfMode.Window,
        [AllocationTrace.Name] = AllocationTrace.Run,
        [ReplayMode.Name] = ReplayMode.Run,
        [TheatreSeekMode.Name] = TheatreSeekMode.Run,
        [WindowSoakMode.Name] = WindowSoakMode.Run,
    };

    /// <summary>
    /// With no arguments the usage text still goes to stderr but the exit code is 0; an unknown
    /// mode gives 1.
    /// </summary>
    public static int Main(string[] args)
    {
        // The match is case-sensitive; `window-soak 10 out.csv` hands WindowSoakMode.Run just `10`
        // and `out.csv`.
        if (args.Length > 0 && Modes.TryGetValue(args[0], out var mode)) return mode(args[1..]);
        Console.Error.WriteLine($"usage: Roadstorm.Bench <{string.Join('|', Modes.Keys)}> [options]");
        return args.Length == 0 ? 0 : 1;
    }
}
