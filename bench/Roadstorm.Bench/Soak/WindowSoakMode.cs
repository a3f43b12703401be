using System.Diagnostics;
using System.Globalization;
using Roadstorm.Bench.Perf;
using Roadstorm.Engine;
using Roadstorm.Testing;

namespace Roadstorm.Bench.Soak;

/// <summary>
/// The desktop game in its window for a long stretch under the bench's own display: the autopilot
/// plays in turns with the attract demo and starts the ladder over when it is done, while the game
/// samples its memory. `window-soak [MINUTES] [CSV]` (30 minutes, window-soak.csv by default).
/// Passes when resident memory after the warm-up stays within 5 % of where it stood then.
/// </summary>
public static class WindowSoakMode
{
    public const string Name = "window-soak";

    /// <summary>How far resident memory may move from its level after the warm-up.</summary>
    public const double Limit = 0.05;

    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 30;
        var csv = Path.GetFullPath(args.Length > 1 ? args[1] : "window-soak.csv");
        using var display = new VirtualDisplay();
        if (display.Name is null)
        {
            Console.Error.WriteLine($"window soak: {display.Problem}");
            return 1;
        }
        if (RepoPaths.DesktopHost() is not { } host)
        {
            Console.Error.WriteLine($"window soak: {RepoPaths.DesktopHostProject} is not built");
            return 1;
        }
        var folder = Directory.CreateTempSubdirectory("roadstorm-window-soak-").FullName;
        try
        {
            var samplesFile = Path.Combine(folder, "samples.txt");
            var dataDir = Path.Combine(folder, "data");
            PrepareStore(dataDir);
            var exit = Play(host, display.Name, dataDir, samplesFile, minutes, out var output);
            var samples = ReadSamples(samplesFile);
            WriteCsv(csv, samples);
            var log = Path.Combine(dataDir, "roadstorm.log");
            var errors = File.Exists(log) ? File.ReadLines(log).Count(l => l.Contains("Exception", StringComparison.Ordinal)) : -1;
            return Report(samples, minutes, exit, errors, csv, output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Past the tutorial at level 0 with a full missile stock: the autopilot drives at once.</summary>
    private static void PrepareStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = SqlitePreferenceStore.Open(UserFolders.ForDataDir(dataDir).StorePath, new EngineLog());
        store.SetFloat(SavedKeys.TeachPlayer, 100);
        store.SetInt(SavedKeys.Missiles, 600);
    }

    private static int Play(string host, string display, string dataDir, string samplesFile, double minutes, out string output)
    {
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        // Software OpenGL would take every core of a shared machine; memory is what is watched here.
        start.Environment["LP_NUM_THREADS"] = "4";
        // Turns of five minutes of autopilot and one of demo; a short soak gets shorter turns.
        var autopilot = Math.Min(5, minutes / 3);
        var plan = string.Create(CultureInfo.InvariantCulture, $"{minutes},{autopilot},{autopilot / 5},10");
        foreach (var a in new[] { "--data-dir", dataDir, "--windowed", "--width", "1280", "--height", "720", "--soak-window", samplesFile, "--soak-plan", plan })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(minutes + 5)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            output = "the game did not quit in time; killed";
            return -1;
        }
        output = (stdout.Result + stderr.Result).Trim();
        return process.ExitCode;
    }

    public sealed record Sample(double Seconds, double RssMb, double ManagedMb, double LiveMb, int Ladders, int Demos, int Loads, long Frame, long JitMethods, double AnonMb, double FileMb, double GcCommittedMb);

    private static List<Sample> ReadSamples(string file)
    {
        var samples = new List<Sample>();
        if (!File.Exists(file)) return samples;
        foreach (var line in File.ReadLines(file))
        {
            var p = line.Split(' ');
            if (p.Length < 16 || p[0] != "sample") continue;
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            double Or(int i) => i < p.Length ? D(i) : -1;
            samples.Add(new Sample(D(1), D(3), D(5), D(7), (int)D(9), (int)D(11), (int)D(13), (long)D(15), (long)Or(17), Or(19), Or(21), Or(23)));
        }
        return samples;
    }

    private static void WriteCsv(string csv, List<Sample> samples)
    {
        var lines = new List<string> { "seconds,rss_mb,managed_mb,live_mb,ladders,demos,scene_loads,frame,jit_methods,anon_mb,file_mb,gc_committed_mb" };
        lines.AddRange(samples.Select(s => string.Create(CultureInfo.InvariantCulture,
            $"{s.Seconds:F0},{s.RssMb:F1},{s.ManagedMb:F2},{s.LiveMb:F2},{s.Ladders},{s.Demos},{s.Loads},{s.Frame},{s.JitMethods},{s.AnonMb:F1},{s.FileMb:F1},{s.GcCommittedMb:F1}")));
        File.WriteAllLines(csv, lines);
    }

    private static int Report(List<Sample> samples, double minutes, int exit, int errors, string csv, string output)
    {
        Console.WriteLine($"window soak: {minutes} min asked, exit code {exit}, {samples.Count} samples in {csv}");
        if (output.Length > 0) Console.WriteLine("  game said: " + output.Replace('\n', ' '));
        // The first minutes fill caches, the shader and the font atlas; the level after them is the yardstick.
        var warmUp = Math.Min(5 * 60, minutes * 60 / 4);
        var after = samples.Where(s => s.Seconds >= warmUp).ToList();
        if (after.Count < 4 || exit != 0)
        {
            Console.WriteLine("window soak: FAILED (too few samples or the game did not close cleanly)");
            return 1;
        }
        var baseline = Median(after.Take(6).Select(s => s.RssMb));
        var end = Median(after.TakeLast(6).Select(s => s.RssMb));
        var peak = after.Max(s => s.RssMb);
        var growth = end / baseline - 1;
        var last = samples[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  resident {baseline:F1} MB after {warmUp / 60:F0} min, {end:F1} MB at the end ({growth * 100:+0.0;-0.0} %), peak after warm-up {peak:F1} MB ({(peak / baseline - 1) * 100:+0.0;-0.0} %)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  managed after a full collection {after[0].LiveMb:F2} MB -> {last.LiveMb:F2} MB; {last.Ladders} ladders finished, {last.Demos} demos, {last.Loads} scene loads, {last.Frame} frames; {errors} log lines with an exception"));
        var held = Math.Abs(growth) <= Limit && peak / baseline - 1 <= Limit && errors == 0;
        Console.WriteLine(held ? "window soak: memory flat" : "window soak: FAILED");
        return held ? 0 : 1;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
