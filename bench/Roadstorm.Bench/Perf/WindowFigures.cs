using System.Diagnostics;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// The figures that need a real window: start-up against a minimal Raylib program, a game frame
/// against an empty frame of the same window, stutter and peak memory of a windowed autopilot run.
/// The game's side needs the desktop host; until it can draw the game, those figures say so.
/// </summary>
public static class WindowFigures
{
    public static void Measure(FigureReport report, PerfSizes sizes)
    {
        using var display = VirtualDisplay.Open(out var problem);
        if (display is null)
        {
            foreach (var name in new[] { "startup_ratio", "window_frame_ratio", "stutter_frames_pct", "peak_rss_mb" }) report.Skip(name, problem);
            return;
        }
        var minimal = MinimalWindowStartup(display, sizes.StartupRounds, out var why);
        if (minimal is { } ms) report.Add("startup_minimal_window_ms", ms, "ms", "F0", $"median of {sizes.StartupRounds} starts of bench/Roadstorm.MinimalWindow");
        else report.Skip("startup_minimal_window_ms", why);

        const string noHost = "the desktop host (src/Roadstorm.Desktop) has not landed: it cannot draw the game yet";
        report.Skip("startup_ratio", noHost);
        report.Skip("window_frame_ratio", noHost);
        report.Skip("stutter_frames_pct", noHost);
        report.Skip("peak_rss_mb", noHost);
    }

    /// <summary>Median milliseconds from process start to its "first-frame" line.</summary>
    public static double? MinimalWindowStartup(VirtualDisplay display, int rounds, out string problem)
    {
        problem = "";
        var exe = RepoPaths.MinimalWindow();
        if (exe is null)
        {
            problem = "bench/Roadstorm.MinimalWindow is not built";
            return null;
        }
        var times = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var ms = TimeToFirstFrame(exe, [], display.Name, out problem);
            if (ms is null) return null;
            times.Add(ms.Value);
        }
        return times.Order().ElementAt(times.Count / 2);
    }

    /// <summary>Starts a program and times it to the line "first-frame" on its stdout.</summary>
    public static double? TimeToFirstFrame(string exe, IEnumerable<string> args, string display, out string problem)
    {
        problem = "";
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        double? seen = null;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line.Trim() != "first-frame") continue;
            seen = clock.Elapsed.TotalMilliseconds;
            break;
        }
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(20_000)) process.Kill();
        if (seen is null) problem = $"{Path.GetFileName(exe)} drew no frame (exit {(process.HasExited ? process.ExitCode : -1)})";
        return seen;
    }
}
