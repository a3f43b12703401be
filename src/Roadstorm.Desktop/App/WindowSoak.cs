using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Roadstorm.Run;

namespace Roadstorm.Desktop.App;

/// <summary>How long a window soak plays, and in what turns: minutes in all, minutes of autopilot, minutes of demo.</summary>
public sealed record WindowSoakPlan(string File, double Minutes, double AutopilotMinutes, double DemoMinutes, double SampleSeconds);

/// <summary>
/// A tool for the bench, not for players (hidden from --help). The autopilot plays the window's game
/// in turns with the attract demo; when the ladder is done it starts over (saved level 0, a full
/// missile stock, back to the menu). Every few seconds one "sample" line goes to the file: seconds
/// since start, resident and managed memory (also after a full collection), ladders finished, demos
/// started, scene loads, methods compiled so far, resident memory split into anonymous and file-backed, and what the GC has committed.
/// </summary>
public sealed class WindowSoak
{
    private static readonly Option<string?> FileOption = new("--soak-window") { Hidden = true, HelpName = "FILE" };
    private static readonly Option<string?> PlanOption = new("--soak-plan") { Hidden = true, HelpName = "MINUTES,AUTOPILOT,DEMO,SAMPLE" };

    private readonly WindowSoakPlan plan;
    private readonly Autopilot pilot = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan nextSample;
    private int ladders;
    private int demos;

    private WindowSoak(WindowSoakPlan plan) => this.plan = plan;

    public static void Register(RootCommand root)
    {
        root.Options.Add(FileOption);
        root.Options.Add(PlanOption);
    }

    public static WindowSoakPlan? PlanFrom(ParseResult result) => PlanFrom(result.GetValue(FileOption), result.GetValue(PlanOption));

    public static WindowSoakPlan? PlanFrom(string? file, string? sizes)
    {
        if (string.IsNullOrEmpty(file)) return null;
        var parts = (sizes ?? "30,5,1,10").Split(',');
        double At(int i, double fallback) =>
            i < parts.Length && double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v) ? v : fallback;
        return new WindowSoakPlan(file, At(0, 30), At(1, 5), At(2, 1), At(3, 10));
    }

    public static WindowSoak? For(Cli.LaunchOptions options) => options.Soak is { } p ? new WindowSoak(p) : null;

    public bool Done => clock.Elapsed.TotalMinutes >= plan.Minutes;

    /// <summary>Once per simulated frame, before the demo or the player's session steps.</summary>
    public void BeforeStep(GameSession session, AttractMode attract)
    {
        var cycle = plan.AutopilotMinutes + plan.DemoMinutes;
        var demoTurn = clock.Elapsed.TotalMinutes % cycle >= plan.AutopilotMinutes;
        if (demoTurn && !attract.Active && session.Runtime.Scenes.ActiveSceneIndex == GameScenes.Menu)
        {
            attract.Begin(session);
            demos++;
        }
        else if (!demoTurn && attract.Active)
        {
            attract.Stop();
        }
        if (attract.Active) return;

        pilot.BeforeFrame(session);
        if (!pilot.LadderDone) return;
        ladders++;
        session.Prefs.SetFloat(SavedKeys.Level, 0);
        session.Prefs.SetInt(SavedKeys.Missiles, 600);
        session.Runtime.Scenes.LoadScene(GameScenes.Menu);
    }

    /// <summary>After each displayed frame: a sample when one is due.</summary>
    public void FrameEnd(GameSession session)
    {
        var now = clock.Elapsed;
        if (now < nextSample) return;
        nextSample = now + TimeSpan.FromSeconds(plan.SampleSeconds);
        using var self = Process.GetCurrentProcess();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"sample {now.TotalSeconds:F1} rss_mb {self.WorkingSet64 / 1048576.0:F1} managed_mb {GC.GetTotalMemory(false) / 1048576.0:F2} live_mb {GC.GetTotalMemory(true) / 1048576.0:F2} " +
            $"ladders {ladders} demos {demos} loads {session.Runtime.Scenes.LoadsCompleted} frame {session.Frame} " +
            $"jit_methods {System.Runtime.JitInfo.GetCompiledMethodCount()} anon_mb {StatusMb("RssAnon:"):F1} file_mb {StatusMb("RssFile:"):F1} " +
            $"gc_committed_mb {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1}");
        File.AppendAllLines(plan.File, [line]);
    }

    /// <summary>A "kB" line of /proc/self/status in MB (resident memory split into anonymous and file-backed), or -1.</summary>
    private static double StatusMb(string field)
    {
        try
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith(field, StringComparison.Ordinal))
                    return double.Parse(l[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception)
        {
            // not Linux
        }
        return -1;
    }
}
