/*
 * Times the real game window and reports the results as figures, starting outside programs on a
 * virtual display and reading what they write. `Measure` runs the 1280x720 work first and then, if
 * a host was found, one 1920x1080 run with that same host. Two channels bring results back:
 * `TimeToLines` clocks marker lines on a program's stdout, and the private `Measure` waits for the
 * host to end and parses its figures file through `ReadFigures`. Stores, figure files and the
 * published build go into the caller's folder, which must outlast the call. Missing results become
 * skipped figures with a reason.
 */
using System.Diagnostics;
using System.Globalization;
using Roadstorm.Engine;
using Roadstorm.Testing;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// The figures that need a real window, taken under the bench's own 1280x720 display: start-up and
/// the menu's first frame against a minimal Raylib program's first frame (started in turn), a game
/// frame against an empty frame of the same plain (not multisampled) window at the auto render
/// scale and at full size, the unpaced frame rate, the CPU of the idle main menu, the frame rate,
/// stutter, collections and peak memory of real-time windowed autopilot play, and the frame rate of
/// that play at full size in a 1920x1080 window. The game's side is the frame measurement the
/// bench's own host of the game (bench/Roadstorm.DesktopBench) hooks into its window loop.
/// </summary>
public static class WindowFigures
{
    /// <summary>
    /// The names marked skipped together when there is no display or one of the two programs is not
    /// built. A new figure that depends on both belongs here, or it would vanish from the table in
    /// those cases.
    /// </summary>
    private static readonly string[] Names = ["startup_ratio", "menu_ready_ratio", "window_frame_ratio", "window_frame_ratio_full", "fps_unpaced", "idle_cpu_cores",
        "fps_realtime", "fps_realtime_1080", "stutter_frames_pct", "gc_count", "peak_rss_mb"];

    public static void Measure(FigureReport report, PerfSizes sizes, string folder)
    {
        // One display at a time: the 1080p one comes after the bench's own is gone.
        string? host;
        using (var display = VirtualDisplay.Open(out var problem))
        {
            if (display is null)
            {
                // The 1080p figure is in this list too, so returning here without trying the
                // second display leaves no gap in the report.
                foreach (var name in Names) report.Skip(name, problem);
                return;
            }
            host = At720(report, sizes, display, folder);
        }
        // A null host means `At720` has already reported every name as skipped, this figure
        // included, so running on would report it twice.
        if (host is not null) FullSizeAt1080(report, sizes, host, folder);
    }

    /// <summary>Every figure taken on the 1280x720 display; the desktop host it timed, or null when there was none.</summary>
    private static string? At720(FigureReport report, PerfSizes sizes, VirtualDisplay display, string folder)
    {
        var minimal = RepoPaths.MinimalWindow();
        var host = RepoPaths.DesktopHost();
        if (minimal is null || host is null)
        {
            // When both programs are missing, the reason names only the minimal window.
            foreach (var name in Names) report.Skip(name, $"{(minimal is null ? "bench/Roadstorm.MinimalWindow" : RepoPaths.DesktopHostProject)} is not built");
            return null;
        }
        // Players run a published build (precompiled); the bench times the same, when it can make one.
        if (Published(folder, out var why) is { } published) host = published;
        else Console.WriteLine($"(the desktop host could not be published: {why}; timing the build in bin/ instead)");
        // Start-up and frame timing share this data folder, so the frame run finds the settings
        // file that the first start-up launch made. The full-size run gets a folder of its own.
        var dataDir = Path.Combine(folder, "desktop-data");
        // No render scale is written, which leaves the host at its auto scale for the figures that
        // describe it.
        PrepareStore(dataDir, renderScale: null);
        Startup(report, sizes, display, minimal, host, dataDir, folder);
        Frames(report, sizes, display, host, dataDir, folder);
        FullSizeFrames(report, sizes, display, host, folder);
        return host;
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
        // Stdout is read in the background while stderr is read to its end on this thread. Reading
        // them one after the other could hang: the child blocks once the unread pipe is full.
        var log = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
        // After a kill the process may take a moment to end, and `ExitCode` below throws until it
        // has.
        process.WaitForExit();
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? RepoPaths.DesktopHostName + ".exe" : RepoPaths.DesktopHostName);
        // Both conditions must hold: a successful exit, and an app host under the expected name,
        // which has an .exe ending only on Windows.
        if (process.ExitCode == 0 && File.Exists(exe)) return exe;
        // The last line of stdout serves as the reason, giving text such as "exit 1: " followed by
        // that line. The caller prints it and falls back to the build in bin/.
        problem = $"exit {process.ExitCode}: {log.Result.Trim().Split('\n').LastOrDefault()}";
        return null;
    }

    /// <summary>
    /// A saved game past the tutorial at the densest level run, so the autopilot is soon in a run;
    /// with a render scale, a settings file that fixes it.
    /// </summary>
    private static void PrepareStore(string dataDir, string? renderScale)
    {
        Directory.CreateDirectory(dataDir);
        var folders = UserFolders.ForDataDir(dataDir);
        // With null no settings file is written. With "1.0" the file holds a [window] section with
        // render_scale = 1.0.
        if (renderScale is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(folders.SettingsPath)!);
            File.WriteAllText(folders.SettingsPath, $"[window]\nrender_scale = {renderScale}\n");
        }
        var log = new EngineLog();
        // The store is disposed when this method returns, so it is closed before a host process is
        // started on the same folder.
        using var store = SqlitePreferenceStore.Open(folders.StorePath, log);
        // The same three values `BenchMission.Start` sets for level 18, so the windowed and
        // headless figures play from a like saved state. Change them together.
        store.SetFloat(SavedKeys.Level, 18);
        store.SetInt(SavedKeys.Missiles, 600);
        store.SetFloat(SavedKeys.TeachPlayer, 100);
    }

    /// <summary>
    /// The plan is a comma-separated list: two frame counts, then seconds of real-time play, then
    /// seconds of idle menu. The quick sizes give "300,300,30,5"; the start-up launches pass
    /// "0,0,0" because they need no timed stretch.
    /// </summary>
    private static List<string> HostArgs(string dataDir, string file, string plan, int width = 1280, int height = 720) =>
        ["--data-dir", dataDir, "--windowed", "--width", $"{width}", "--height", $"{height}", "--measure-frames", file, "--measure-plan", plan];

    /// <summary>
    /// The minimal window and the game are started alternately in each round, so a slow drift in
    /// the machine's load falls on both sides of the ratios. One failed start ends the method,
    /// since a median over fewer rounds would not match the count given in the notes.
    /// </summary>
    private static void Startup(FigureReport report, PerfSizes sizes, VirtualDisplay display, string minimal, string host, string dataDir, string folder)
    {
        var minimalTimes = new List<double>();
        var gameTimes = new List<double>();
        var menuTimes = new List<double>();
        var reported = new List<double>();
        var loaded = new List<double>();
        // The game's first launch makes its settings file and warms the disk cache; it is not counted.
        TimeToLines(host, HostArgs(dataDir, Path.Combine(folder, "startup-warm.txt"), "0,0,0"), display.Name!, out _, "first-frame");
        for (var i = 0; i < sizes.StartupRounds; i++)
        {
            var ms = TimeToLines(minimal, [], display.Name!, out var why, "first-frame");
            if (ms is null)
            {
                report.Skip("startup_ratio", why);
                return;
            }
            minimalTimes.Add(ms[0]);
            var file = Path.Combine(folder, $"startup-{i}.txt");
            ms = TimeToLines(host, HostArgs(dataDir, file, "0,0,0"), display.Name!, out why, "first-frame", "menu-ready");
            if (ms is null)
            {
                report.Skip("startup_ratio", why);
                return;
            }
            gameTimes.Add(ms[0]);
            // Both times count from the launch, so this one includes the time to the first frame.
            menuTimes.Add(ms[1]);
            // The host's own timings are extra. If its file lacks them the lists stay empty, and
            // the notes below leave that sentence out.
            var own = ReadFigures(file);
            if (own.TryGetValue("first_frame_ms", out var first)) reported.Add(first);
            if (own.TryGetValue("first_game_frame_ms", out var game)) loaded.Add(game);
        }
        var minimalMs = Median(minimalTimes);
        var gameMs = Median(gameTimes);
        var menuMs = Median(menuTimes);
        report.Add("startup_minimal_window_ms", minimalMs, "ms", "F0", $"median of {sizes.StartupRounds} starts of bench/Roadstorm.MinimalWindow, exec to its first frame");
        report.Add("startup_game_ms", gameMs, "ms", "F0",
            $"median of {sizes.StartupRounds} starts of the desktop host, in turn with the minimal window, exec to the title frame" +
            (reported.Count > 0 ? $"; the host itself reports {Median(reported):F0} ms from its process start" : ""));
        // A ratio of medians, not a median of ratios: 400 ms for the minimal window and 500 ms for
        // the game give 1.25.
        report.Add("startup_ratio", gameMs / minimalMs, "", "F2", "goal at most 1.3; the first frame is the window's title picture, drawn before the rest loads");
        report.Add("menu_ready_ms", menuMs, "ms", "F0",
            "the same starts, exec to the first frame of the main menu, which reads input" +
            (loaded.Count > 0 ? $"; the host itself reports {Median(loaded):F0} ms from its process start" : ""));
        report.Add("menu_ready_ratio", menuMs / minimalMs, "", "F2", "goal at most 2.5; the menu's first frame against the minimal window's first frame");
    }

    /// <summary>Runs the desktop host to the end of a measurement plan and reads the figures it wrote.</summary>
    private static Dictionary<string, double> Measure(string host, string display, string dataDir, string file, string plan, int seconds, int width = 1280, int height = 720)
    {
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in HostArgs(dataDir, file, plan, width, height)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using (var process = Process.Start(start)!)
        {
            // The output is read and thrown away. Without a reader, the redirected pipes could
            // fill and block the host in the middle of a measurement.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // The limit is the planned play plus five minutes for loading and for reaching a live
            // run: 335 s for the quick plan of 30 + 5 s.
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds + 300))) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        // A host that was killed or crashed may have left no file. That gives an empty dictionary,
        // which the callers turn into skips.
        return ReadFigures(file);
    }

    /// <summary>
    /// Only the presence of the key counts. The text after "problem" does not parse as a number and
    /// is stored as NaN, so testing the value would tell nothing.
    /// </summary>
    private static string Problem(Dictionary<string, double> f) =>
        f.TryGetValue("problem", out _) ? "the autopilot did not reach a live run" : "the desktop host wrote no frame figures";

    /// <summary>
    /// One host process supplies all these figures. Each group below checks its own key, so a plan
    /// that got only part of the way still reports what it reached. Values used only in the notes
    /// fall back to 0 when missing.
    /// </summary>
    private static void Frames(FigureReport report, PerfSizes sizes, VirtualDisplay display, string host, string dataDir, string folder)
    {
        var plan = $"{sizes.WindowFrames},{sizes.WindowFrames},{sizes.StutterSeconds},{sizes.IdleSeconds}";
        var f = Measure(host, display.Name!, dataDir, Path.Combine(folder, "frames.txt"), plan, sizes.StutterSeconds + sizes.IdleSeconds);
        var why = Problem(f);
        // The check on the empty frame protects the division below, and it also turns away NaN,
        // for which the comparison is false.
        if (f.TryGetValue("run_frame_ms", out var run) && f.TryGetValue("empty_frame_ms", out var empty) && empty > 0)
        {
            report.Add("window_frame_ms.empty", empty, "ms", "F2", $"median of {f.GetValueOrDefault("empty_frames"):F0} frames of clear and present of the plain window, vsync off");
            report.Add("window_frame_ms.run", run, "ms", "F2",
                $"median of {f.GetValueOrDefault("run_frames"):F0} live frames of level 18, one step each, autopilot, default settings; p99 {f.GetValueOrDefault("run_frame_p99_ms"):F2} ms");
            // A run frame of 6 ms against an empty one of 2 ms gives 3.00. Dividing by the same
            // window's empty frame takes out much of the cost of clearing and presenting on this
            // machine.
            report.Add("window_frame_ratio", run / empty, "", "F2",
                $"at the auto render scale, {f.GetValueOrDefault("run_render_scale"):F2} at the end of the timed frames; " +
                $"process CPU (all threads, Mesa's included) {f.GetValueOrDefault("run_frame_cpu_ms"):F1} / {f.GetValueOrDefault("empty_frame_cpu_ms"):F1} ms a frame");
            report.Add("fps_unpaced", f.GetValueOrDefault("fps_unpaced"), "frames/s", "F0", "frames a second over those timed frames, held to no rate: the headroom");
        }
        else
        {
            report.Skip("window_frame_ratio", why);
            report.Skip("fps_unpaced", why);
        }

        if (f.TryGetValue("idle_cpu_cores", out var idle))
        {
            report.Add("idle_cpu_cores", idle, "cores", "F2",
                $"goal at most 0.5; process CPU per second of {sizes.IdleSeconds} s of idle main menu, vsync off, {f.GetValueOrDefault("idle_fps"):F1} frames a second, render scale {f.GetValueOrDefault("idle_render_scale"):F2}");
        }
        else report.Skip("idle_cpu_cores", why);

        if (f.TryGetValue("fps_realtime", out var fps))
        {
            report.Add("fps_realtime", fps, "frames/s", "F1", $"goal at least 58; displayed frames a second in {f.GetValueOrDefault("stutter_seconds"):F0} s of real-time windowed autopilot play, vsync off, held to the display's rate");
            report.Add("render_scale", f.GetValueOrDefault("stutter_render_scale"), "", "F2", "goal 1.00; the 3D view's share of the window the auto scale settled on by the end of that play");
        }
        else
        {
            report.Skip("fps_realtime", why);
            report.Skip("render_scale", why);
        }

        // The frame count is the divisor of the percentage, so zero frames means a skip.
        if (f.TryGetValue("stutter_frames", out var frames) && frames > 0)
        {
            // For example, 9 long frames out of 1800 give 0.50 %.
            var pct = 100.0 * f.GetValueOrDefault("stutter_long_frames") / frames;
            report.Add("stutter_frames_pct", pct, "%", "F2",
                $"{f.GetValueOrDefault("stutter_long_frames"):F0} of {frames:F0} frames over {f.GetValueOrDefault("stutter_limit_ms"):F1} ms " +
                $"(average {f.GetValueOrDefault("stutter_frame_average_ms"):F2} ms) in {f.GetValueOrDefault("stutter_seconds"):F0} s of windowed autopilot play; " +
                $"{f.GetValueOrDefault("stutter_gc_count"):F0} garbage collections");
            report.Add("gc_count", f.GetValueOrDefault("stutter_gc_count"), "", "F0", $"goal 0; collections of any generation in {f.GetValueOrDefault("stutter_seconds"):F0} s of that play (`full`: 30 minutes)");
            report.Add("gc_count_game", f.GetValueOrDefault("gc_count_game"), "", "F0", "collections from the menu's first frame to the end: idle menu, the autopilot's way into level 18, the timed frames and the play");
        }
        else
        {
            report.Skip("stutter_frames_pct", why);
            report.Skip("gc_count", why);
        }

        if (f.TryGetValue("peak_rss_mb", out var rss)) report.Add("peak_rss_mb", rss, "MB", "F1", "VmHWM of the windowed run at its end");
        else report.Skip("peak_rss_mb", why);
    }

    /// <summary>The timed run frames again in a fresh process whose settings fix the render scale at 1.0, against its own empty frames.</summary>
    private static void FullSizeFrames(FigureReport report, PerfSizes sizes, VirtualDisplay display, string host, string folder)
    {
        // A separate folder keeps the fixed render scale out of the settings that the auto-scale
        // runs read.
        var dataDir = Path.Combine(folder, "desktop-data-full");
        PrepareStore(dataDir, renderScale: "1.0");
        // The zeros leave out real-time play and the idle menu, so the process gets just the 300 s
        // allowance.
        var f = Measure(host, display.Name!, dataDir, Path.Combine(folder, "frames-full.txt"), $"{sizes.WindowFrames},{sizes.WindowFrames},0,0", 0);
        if (f.TryGetValue("run_frame_ms", out var run) && f.TryGetValue("empty_frame_ms", out var empty) && empty > 0)
            report.Add("window_frame_ratio_full", run / empty, "", "F2",
                $"goal at most 3.0; render scale 1.0: {run:F2} / {empty:F2} ms, median of {f.GetValueOrDefault("run_frames"):F0} live frames of level 18 " +
                $"against the same window's empty frames, p99 {f.GetValueOrDefault("run_frame_p99_ms"):F2} ms, {f.GetValueOrDefault("fps_unpaced"):F0} frames a second unpaced");
        else report.Skip("window_frame_ratio_full", Problem(f));
    }

    /// <summary>Real-time play at render scale 1.0 in a 1920x1080 window, on a display of that size of its own.</summary>
    private static void FullSizeAt1080(FigureReport report, PerfSizes sizes, string host, string folder)
    {
        // This display must stay open until the host has ended, which the private `Measure` waits
        // for. It is disposed on return.
        using var display = VirtualDisplay.Open(out var problem, 1920, 1080);
        if (display is null)
        {
            report.Skip("fps_realtime_1080", problem);
            return;
        }
        var dataDir = Path.Combine(folder, "desktop-data-1080");
        PrepareStore(dataDir, renderScale: "1.0");
        // The frame rate is steady well before the half hour `full` plays at 720p.
        var seconds = Math.Min(sizes.StutterSeconds, 300);
        // The quick sizes play 30 s here; the full ones are cut from 1800 s to 300 s. The same
        // number goes into the plan and the time limit, so they must change together.
        var f = Measure(host, display.Name!, dataDir, Path.Combine(folder, "frames-1080.txt"), $"0,60,{seconds},0", seconds, 1920, 1080);
        if (f.TryGetValue("fps_realtime", out var fps))
            report.Add("fps_realtime_1080", fps, "frames/s", "F1",
                $"goal at least 58; the same play for {f.GetValueOrDefault("stutter_seconds"):F0} s in a 1920x1080 window at render scale 1.0, " +
                $"{f.GetValueOrDefault("stutter_long_frames"):F0} of {f.GetValueOrDefault("stutter_frames"):F0} frames over {f.GetValueOrDefault("stutter_limit_ms"):F1} ms");
        else report.Skip("fps_realtime_1080", Problem(f));
    }

    /// <summary>
    /// Reads lines of the form `name value`, split at the first space. "run_frame_ms 4.2" gives
    /// 4.2, and a value that is not a number gives NaN but keeps its key, which `Problem` relies
    /// on. If a name comes twice, the later line wins.
    /// </summary>
    private static Dictionary<string, double> ReadFigures(string file)
    {
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!File.Exists(file)) return figures;
        foreach (var line in File.ReadAllLines(file))
        {
            var space = line.IndexOf(' ');
            // Passes over empty lines, lines without a space and lines that begin with one, as
            // none of them has a name.
            if (space <= 0) continue;
            var name = line[..space];
            // The invariant culture makes "4.2" read the same on a machine whose decimal sign is a
            // comma.
            figures[name] = double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
        }
        return figures;
    }

    /// <summary>
    /// Takes the element at index count / 2 of the sorted values: the fourth of seven, and for an
    /// even count the upper of the middle two, with no averaging. An empty list throws, so callers
    /// check optional lists first.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>Starts a program and times it to each of some lines on its stdout, in their order; null when one never came.</summary>
    public static double[]? TimeToLines(string exe, IEnumerable<string> args, string display, out string problem, params string[] lines)
    {
        problem = "";
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Started before the process, so the cost of launching it is part of the time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        // Stderr is drained in the background, because this thread is busy with stdout and a full
        // stderr pipe would stall the program being timed.
        process.BeginErrorReadLine();
        var seen = new double[lines.Length];
        var next = 0;
        string? line;
        // A line is compared only with the next one awaited, so other output is passed over and a
        // marker that comes too early does not count. With "first-frame" at 500 ms and
        // "menu-ready" at 900 ms the result is [500, 900]. The loop ends when all have come or
        // stdout closes.
        while (next < lines.Length && (line = process.StandardOutput.ReadLine()) is not null)
            if (line.Trim() == lines[next]) seen[next++] = clock.Elapsed.TotalMilliseconds;
        // Reads on until the program closes its stdout, so it can finish by itself without
        // blocking on a full pipe. The 20 s limit below starts after that.
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(20_000)) process.Kill();
        if (next == lines.Length) return seen;
        // Here `next` is still the index of the first line that did not come. The exit code is
        // given as -1 when the process has not yet ended after the kill, since reading `ExitCode`
        // then would throw.
        problem = $"{Path.GetFileName(exe)} never wrote \"{lines[next]}\" (exit {(process.HasExited ? process.ExitCode : -1)})";
        return null;
    }
}
