using System.Diagnostics;
using System.Globalization;
using Roadstorm.Desktop.App;
using Roadstorm.Hosting;
using Roadstorm.Run;
using Roadstorm.Scenes;

namespace Roadstorm.DesktopBench;

/// <summary>How long a window soak plays, and in what turns: minutes in all, minutes of autopilot, minutes of demo.</summary>
public sealed record WindowSoakPlan(string File, double Minutes, double AutopilotMinutes, double DemoMinutes, double SampleSeconds);

/// <summary>
/// The bench's hand in the game's window loop (--soak-window FILE [--soak-plan PLAN]). The autopilot plays the window's game
/// in turns with the attract demo; when the ladder is done it starts over (saved level 0, a full
/// missile stock, back to the menu). Every few seconds one "sample" line goes to the file: seconds
/// since start, resident and managed memory (also after a full collection), ladders finished, demos
/// started, scene loads, methods compiled so far, resident memory split into anonymous and file-backed, and what the GC has committed.
/// </summary>
public sealed class WindowSoak(WindowSoakPlan plan) : IBenchHooks
{
    private readonly Autopilot pilot = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan nextSample;
    private int ladders;
    private int demos;

    public static WindowSoakPlan? PlanFrom(string? file, string? sizes)
    {
        if (string.IsNullOrEmpty(file)) return null;
        var parts = (sizes ?? "30,5,1,10").Split(',');
        double At(int i, double fallback) =>
            i < parts.Length && double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v) ? v : fallback;
        return new WindowSoakPlan(file, At(0, 30), At(1, 5), At(2, 1), At(3, 10));
    }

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
    public void FrameEnd(GameSession session, float renderScale)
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
