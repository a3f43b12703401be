/*
 * Starts this same program again under valgrind, in the mode named by ReplayMode, and reads the
 * instruction total that callgrind leaves behind. Measure does this twice, with the full replay
 * and with zero frames, and reports both the full total and the difference. Count runs one such
 * process and SelfCommand finds how to launch it. When valgrind or a total is missing, the figure
 * is skipped with a reason and the bench goes on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadstorm.Bench.Perf;

/// <summary>
/// Counts the instructions of the fixed replay with valgrind's callgrind, run on this very bench
/// build. The same process with no frames is counted too; the difference is the simulation's share.
/// </summary>
public static partial class InstructionCount
{
    public static void Measure(FigureReport report, string folder)
    {
        if (!OnPath("valgrind"))
        {
            report.Skip("sim_instructions", "valgrind is not installed");
            return;
        }
        var full = Count(folder, PerfSizes.ReplayFrames);
        // With zero frames the replay still starts the runtime and loads the mission, so
        // subtracting this count removes that shared part.
        var empty = Count(folder, 0);
        if (full is null || empty is null)
        {
            report.Skip("sim_instructions", "callgrind gave no total");
            return;
        }
        report.Add("sim_instructions", full.Value.ToString(CultureInfo.InvariantCulture), "Ir",
            $"{PerfSizes.ReplayFrames}-frame replay of level 18, whole process under callgrind");
        report.Add("sim_instructions.frames_only", (full.Value - empty.Value).ToString(CultureInfo.InvariantCulture), "Ir",
            $"minus the same process with no frames ({empty.Value} Ir)");
    }

    /// <summary>
    /// Returns the total from callgrind's output file, else the one in its stderr text, else null.
    /// </summary>
    private static long? Count(string folder, int frames)
    {
        var output = Path.Combine(folder, $"callgrind.{frames}.out");
        var (exe, prefix) = SelfCommand();
        var start = new ProcessStartInfo("valgrind")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Order matters: valgrind's options, then the program, then the dll if `dotnet` is the
        // program, then the replay's mode name and frame count.
        foreach (var a in new[] { "--tool=callgrind", $"--callgrind-out-file={output}", exe }) start.ArgumentList.Add(a);
        foreach (var a in prefix) start.ArgumentList.Add(a);
        start.ArgumentList.Add(ReplayMode.Name);
        start.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        // One tier of compiled code and no background compilation keep the count repeatable.
        start.Environment["DOTNET_TieredCompilation"] = "0";
        start.Environment["DOTNET_TieredPGO"] = "0";
        start.Environment["DOTNET_ReadyToRun"] = "1";
        start.Environment["DOTNET_gcServer"] = "0";
        using var process = Process.Start(start)!;
        // Both pipes are drained at the same time; if one were left unread, the child could block
        // on a full pipe and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = stdout.Result;
        // A missing file is read as empty text, which matches nothing and leads on to the stderr
        // total.
        var match = TotalLine().Match(File.Exists(output) ? File.ReadAllText(output) : "");
        if (match.Success) return long.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
        var collected = CollectedLine().Match(stderr);
        // This total is written with thousands separators, so "1,234,567" loses its commas before
        // parsing.
        return collected.Success ? long.Parse(collected.Groups[1].Value.Replace(",", ""), CultureInfo.InvariantCulture) : null;
    }

    // The bench itself: its app host when there is one, else `dotnet <dll>`.
    private static (string Exe, string[] Prefix) SelfCommand()
    {
        var dll = typeof(InstructionCount).Assembly.Location;
        // A null extension strips ".dll", which gives the app host's name where executables have
        // no extension.
        var host = Path.ChangeExtension(dll, null);
        if (File.Exists(host)) return (host, []);
        return ("dotnet", [dll]);
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// Multiline lets ^ match at each line start; the group takes the first number after the label,
    /// so "totals: 123456 789" gives 123456.
    /// </summary>
    [GeneratedRegex(@"^(?:summary|totals):\s+(\d+)", RegexOptions.Multiline)]
    private static partial Regex TotalLine();

    [GeneratedRegex(@"Collected\s*:\s*([\d,]+)")]
    private static partial Regex CollectedLine();
}
