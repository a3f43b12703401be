using System.Diagnostics;
using System.Globalization;
using Roadstorm.Engine;
using Roadstorm.Testing;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// The figures that need a real window, taken under the bench's own 1280x720 display: start-up
/// against a minimal Raylib program (started in turn), a game frame against an empty frame of the
/// same plain (not multisampled) window, the CPU of the idle main menu, the frame rate, stutter and
/// peak memory of a real-time windowed autopilot run. The game's side is the frame measurement the
/// bench's own host of the game (bench/Roadstorm.DesktopBench) hooks into its window loop.
/// </summary>
public static class WindowFigures
{
    private static readonly string[] Names = ["startup_ratio", "window_frame_ratio", "idle_cpu_cores", "fps_realtime", "stutter_frames_pct", "peak_rss_mb"];

    public static void Measure(FigureReport report, PerfSizes sizes, string folder)
    {
        using var display = VirtualDisplay.Open(out var problem);
        if (display is null)
        {
            foreach (var name in Names) report.Skip(name, problem);
            return;
        }
        var minimal = RepoPaths.MinimalWindow();
        var host = RepoPaths.DesktopHost();
        if (minimal is null || host is null)
        {
            foreach (var name in Names) report.Skip(name, $"{(minimal is null ? "bench/Roadstorm.MinimalWindow" : RepoPaths.DesktopHostProject)} is not built");
            return;
        }
        // Players run a published build (precompiled); the bench times the same, when it can make one.
        if (Published(folder, out var why) is { } published) host = published;
        else Console.WriteLine($"(the desktop host could not be published: {why}; timing the build in bin/ instead)");
        var dataDir = Path.Combine(folder, "desktop-data");
        PrepareStore(dataDir);
        Startup(report, sizes, display, minimal, host, dataDir, folder);
        Frames(report, sizes, display, host, dataDir, folder);
    }

    /// <summary>`dotnet publish -c Release` of the desktop host into the bench's folder; null when it fails.</summary>
    private static string? Published(string folder, out string problem)
    {
        problem = "";
        var root = RepoPaths.Root();
        if (root is null)
        {
            problem = "the repository was not found";
            return null;
        }
        var output = Path.Combine(folder, "desktop-published");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, RepoPaths.DesktopHostProject), "-c", "Release", "-o", output, "--nologo", "-v", "q" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var log = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? RepoPaths.DesktopHostName + ".exe" : RepoPaths.DesktopHostName);
        if (process.ExitCode == 0 && File.Exists(exe)) return exe;
        problem = $"exit {process.ExitCode}: {log.Result.Trim().Split('\n').LastOrDefault()}";
        return null;
    }

    /// <summary>A saved game past the tutorial at the densest level run, so the autopilot is soon in a run.</summary>
    private static void PrepareStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var log = new EngineLog();
        using var store = SqlitePreferenceStore.Open(UserFolders.ForDataDir(dataDir).StorePath, log);
        store.SetFloat(SavedKeys.Level, 18);
        store.SetInt(SavedKeys.Missiles, 600);
        store.SetFloat(SavedKeys.TeachPlayer, 100);
    }

    private static List<string> HostArgs(string dataDir, string file, string plan) =>
        ["--data-dir", dataDir, "--windowed", "--width", "1280", "--height", "720", "--measure-frames", file, "--measure-plan", plan];

    private static void Startup(FigureReport report, PerfSizes sizes, VirtualDisplay display, string minimal, string host, string dataDir, string folder)
    {
        var minimalTimes = new List<double>();
        var gameTimes = new List<double>();
        var reported = new List<double>();
        var loaded = new List<double>();
        // The game's first launch makes its settings file and warms the disk cache; it is not counted.
        TimeToFirstFrame(host, HostArgs(dataDir, Path.Combine(folder, "startup-warm.txt"), "0,0,0"), display.Name!, out _);
        for (var i = 0; i < sizes.StartupRounds; i++)
        {
            var ms = TimeToFirstFrame(minimal, [], display.Name!, out var why);
            if (ms is null)
            {
                report.Skip("startup_ratio", why);
                return;
            }
            minimalTimes.Add(ms.Value);
            var file = Path.Combine(folder, $"startup-{i}.txt");
            ms = TimeToFirstFrame(host, HostArgs(dataDir, file, "0,0,0"), display.Name!, out why);
            if (ms is null)
            {
                report.Skip("startup_ratio", why);
                return;
            }
            gameTimes.Add(ms.Value);
            var own = ReadFigures(file);
            if (own.TryGetValue("first_frame_ms", out var first)) reported.Add(first);
            if (own.TryGetValue("first_game_frame_ms", out var game)) loaded.Add(game);
        }
        var minimalMs = Median(minimalTimes);
        var gameMs = Median(gameTimes);
        report.Add("startup_minimal_window_ms", minimalMs, "ms", "F0", $"median of {sizes.StartupRounds} starts of bench/Roadstorm.MinimalWindow");
        report.Add("startup_game_ms", gameMs, "ms", "F0",
            $"median of {sizes.StartupRounds} starts of the desktop host, in turn with the minimal window" +
            (reported.Count > 0 ? $"; the host itself reports {Median(reported):F0} ms from its process start" : ""));
        report.Add("startup_ratio", gameMs / minimalMs, "", "F2", "goal at most 1.3; the first frame is the window's title picture, drawn before the rest loads");
        if (loaded.Count > 0)
            report.Add("startup_loaded_ms", Median(loaded), "ms", "F0", "from process start to the first frame of the menu (fonts, shaders, sound, saved progress and scene loaded), as the host reports it");
    }

    private static void Frames(FigureReport report, PerfSizes sizes, VirtualDisplay display, string host, string dataDir, string folder)
    {
        var file = Path.Combine(folder, "frames.txt");
        var plan = $"{sizes.WindowFrames},{sizes.WindowFrames},{sizes.StutterSeconds},{sizes.IdleSeconds}";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in HostArgs(dataDir, file, plan)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using (var process = Process.Start(start)!)
        {
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(TimeSpan.FromSeconds(sizes.StutterSeconds + sizes.IdleSeconds + 300))) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        var f = ReadFigures(file);
        var why = f.TryGetValue("problem", out _) ? "the autopilot did not reach a live run" : "the desktop host wrote no frame figures";
        if (f.TryGetValue("run_frame_ms", out var run) && f.TryGetValue("empty_frame_ms", out var empty) && empty > 0)
        {
            report.Add("window_frame_ms.empty", empty, "ms", "F2", $"median of {f.GetValueOrDefault("empty_frames"):F0} frames of clear and present of the plain window, vsync off");
            report.Add("window_frame_ms.run", run, "ms", "F2",
                $"median of {f.GetValueOrDefault("run_frames"):F0} live frames of level 18, one step each, autopilot, default settings; p99 {f.GetValueOrDefault("run_frame_p99_ms"):F2} ms");
            report.Add("window_frame_ratio", run / empty, "", "F2",
                $"goal at most 2.5; process CPU (all threads, Mesa's included) {f.GetValueOrDefault("run_frame_cpu_ms"):F1} / {f.GetValueOrDefault("empty_frame_cpu_ms"):F1} ms a frame");
            if (f.TryGetValue("run_render_scale", out var runScale))
                report.Add("render_scale.run", runScale, "", "F2", "the 3D view's share of the window at the end of the timed frames (auto)");
        }
        else report.Skip("window_frame_ratio", why);

        if (f.TryGetValue("idle_cpu_cores", out var idle))
        {
            report.Add("idle_cpu_cores", idle, "cores", "F2",
                $"goal at most 0.5; process CPU per second of {sizes.IdleSeconds} s of idle main menu, vsync off, {f.GetValueOrDefault("idle_fps"):F1} frames a second, render scale {f.GetValueOrDefault("idle_render_scale"):F2}");
        }
        else report.Skip("idle_cpu_cores", why);

        if (f.TryGetValue("fps_realtime", out var fps))
        {
            report.Add("fps_realtime", fps, "frames/s", "F1", $"goal at least 58; displayed frames a second in {f.GetValueOrDefault("stutter_seconds"):F0} s of real-time windowed autopilot play, vsync off, held to the display's rate");
            report.Add("render_scale", f.GetValueOrDefault("stutter_render_scale"), "", "F2", "the 3D view's share of the window the auto scale settled on by the end of that play");
        }
        else report.Skip("fps_realtime", why);

        if (f.TryGetValue("stutter_frames", out var frames) && frames > 0)
        {
            var pct = 100.0 * f.GetValueOrDefault("stutter_long_frames") / frames;
            report.Add("stutter_frames_pct", pct, "%", "F2",
                $"{f.GetValueOrDefault("stutter_long_frames"):F0} of {frames:F0} frames over {f.GetValueOrDefault("stutter_limit_ms"):F1} ms " +
                $"(average {f.GetValueOrDefault("stutter_frame_average_ms"):F2} ms) in {f.GetValueOrDefault("stutter_seconds"):F0} s of windowed autopilot play; " +
                $"{f.GetValueOrDefault("stutter_gc_count"):F0} garbage collections");
            report.Add("stutter_gc_count", f.GetValueOrDefault("stutter_gc_count"), "", "F0", "collections of any generation during that play");
            report.Add("gc_count_game", f.GetValueOrDefault("gc_count_game"), "", "F0", "collections from the menu's first frame to the end: idle menu, the autopilot's way into level 18, the timed frames and the play");
        }
        else report.Skip("stutter_frames_pct", why);

        if (f.TryGetValue("peak_rss_mb", out var rss)) report.Add("peak_rss_mb", rss, "MB", "F1", "VmHWM of the windowed run at its end");
        else report.Skip("peak_rss_mb", why);
    }

    private static Dictionary<string, double> ReadFigures(string file)
    {
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!File.Exists(file)) return figures;
        foreach (var line in File.ReadAllLines(file))
        {
            var space = line.IndexOf(' ');
            if (space <= 0) continue;
            var name = line[..space];
            figures[name] = double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
        }
        return figures;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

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
