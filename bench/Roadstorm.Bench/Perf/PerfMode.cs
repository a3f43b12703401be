using System.Diagnostics;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// `quick` and `full`: every performance figure, one per line as `name: value unit`, then a table.
/// Figures that need something missing (valgrind, a display server, the desktop host) say so and
/// are skipped; the mode still exits 0.
/// </summary>
public static class PerfMode
{
    public const string QuickName = "quick";
    public const string FullName = "full";
    public const string WindowName = "window";

    public static int Quick(string[] args) => Run(PerfSizes.Quick);
    public static int Full(string[] args) => Run(PerfSizes.FullSize);

    /// <summary>`window [full]`: only the windowed figures, at the quick (or full) sizes.</summary>
    public static int Window(string[] args) => Run(args.Contains(FullName) ? PerfSizes.FullSize : PerfSizes.Quick, windowOnly: true);

    private static int Run(PerfSizes sizes, bool windowOnly = false)
    {
        var folder = Directory.CreateTempSubdirectory("roadstorm-perf-").FullName;
        var report = new FigureReport();
        var clock = Stopwatch.StartNew();
        try
        {
            if (!windowOnly)
            {
                HeadlessFigures.SimFrames(report, sizes, folder);
                HeadlessFigures.Allocation(report, folder);
                HeadlessFigures.LadderFps(report, sizes, folder);
                Micro.MicroFigures.Measure(report, sizes);
                InstructionCount.Measure(report, folder);
            }
            WindowFigures.Measure(report, sizes, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        report.PrintTable();
        Console.WriteLine($"({clock.Elapsed.TotalSeconds:F0} s)");
        return 0;
    }
}
