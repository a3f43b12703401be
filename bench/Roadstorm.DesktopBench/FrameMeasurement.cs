using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Roadstorm.Desktop.App;
using Roadstorm.Hosting;
using Roadstorm.Run;

namespace Roadstorm.DesktopBench;

/// <summary>How much a frame measurement plays: empty frames, timed run frames, seconds of stutter watch, seconds of idle menu.</summary>
public sealed record FrameMeasurementPlan(string File, int EmptyFrames, int RunFrames, int StutterSeconds, int IdleSeconds = 0);

/// <summary>
/// The bench's hand in the game's window loop (--measure-frames FILE [--measure-plan PLAN]). In one window and one process it
/// reports when the first frame of the game was presented ("first-frame" on stdout) and when the main
/// menu's first frame was ("menu-ready"), times empty frames (clear and present)
/// of that window, takes the CPU the idle main menu uses, lets the autopilot reach a live run and
/// times its frames (and how many it shows a second, unpaced), then watches a stretch of real-time play for long frames, the frame rate and
/// garbage collections, and writes the figures to a file as "name value" lines. Vsync is off while
/// it measures; the timed run frames each simulate one step, as a 60 Hz display would, and are not
/// held to the frame rate, while the idle menu and the real-time play are.
/// </summary>
public sealed class FrameMeasurement(FrameMeasurementPlan plan) : IBenchHooks
{
    // A run that is not live after this many simulated frames means the pilot is stuck.
    private const int ApproachFrameLimit = 60 * 240;

    private readonly Autopilot pilot = new();
    private readonly List<double> emptyFrameMs = new();
    private readonly List<double> runFrameMs = new();
    private readonly List<double> stutterFrameMs = new();
    private readonly Stopwatch frameClock = new();
    private readonly List<string> lines = new();
    private Phase phase = Phase.FirstFrame;
    private int approachFrames;
    private TimeSpan cpuAtPhaseStart;
    private double runCpuMs;
    private double emptyCpuMs;
    private long runStartTicks;
    private int runPhaseFrames;
    private long stutterStartTicks;
    private long lastFrameEndTicks;
    private int gcAtStutterStart;
    private int gcAtGameStart;
    private long idleStartTicks;
    private TimeSpan idleStartCpu;
    private int idleFrames;
    private bool liveAtFrameStart;
    private float renderScale = 1f;

    private enum Phase { FirstFrame, Idle, Approach, Run, Stutter, Done }

    public static FrameMeasurementPlan? PlanFrom(string? file, string? sizes)
    {
        if (string.IsNullOrEmpty(file)) return null;
        var parts = (sizes ?? "300,300,30").Split(',');
        int At(int i, int fallback) => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
        return new FrameMeasurementPlan(file, At(0, 300), At(1, 300), At(2, 30), At(3, 0));
    }

    // Frames are timed as the game draws them, not as a display paces them.
    public bool VSyncOff => true;

    public bool Done => phase == Phase.Done;

    /// <summary>The seconds the game clock advances this frame: one step a frame while the frames are timed.</summary>
    public float FrameSeconds(float real) => phase is Phase.Approach or Phase.Run ? 1f / 60f : real;

    /// <summary>Whether the loop holds this frame to the frame rate: not while run frames are timed or approached.</summary>
    public bool Paced => phase is not (Phase.Approach or Phase.Run);

    public void FrameStart()
    {
        liveAtFrameStart = GameState.RunIsLive;
        frameClock.Restart();
    }

    /// <summary>The measurement's autopilot is playing (its way into a run, the timed frames, the real-time play).</summary>
    public bool Plays => phase is Phase.Approach or Phase.Run or Phase.Stutter;

    /// <summary>Before every simulation step of the session: the autopilot plays.</summary>
    public void BeforeStep(GameSession session, AttractMode attract)
    {
        if (!attract.Active && Plays) pilot.BeforeFrame(session);
    }

    /// <summary>After the frame was presented, with the share of the window the 3D view was drawn at.</summary>
    public void FrameEnd(GameSession session, float scale)
    {
        var ms = frameClock.Elapsed.TotalMilliseconds;
        var now = Stopwatch.GetTimestamp();
        renderScale = scale;
        switch (phase)
        {
            case Phase.FirstFrame:
                FirstGameFrameDrawn();
                return;
            case Phase.Idle:
                idleFrames++;
                if (Stopwatch.GetElapsedTime(idleStartTicks, now).TotalSeconds >= plan.IdleSeconds) EndIdle(now);
                break;
            case Phase.Approach:
                if (GameState.RunIsLive && liveAtFrameStart) StartRun();
                else if (++approachFrames > ApproachFrameLimit) Finish("the autopilot did not reach a live run");
                break;
            case Phase.Run:
                runPhaseFrames++;
                if (liveAtFrameStart && GameState.RunIsLive) runFrameMs.Add(ms);
                if (runFrameMs.Count >= plan.RunFrames)
                {
                    StartStutter();
                    return;
                }
                break;
            case Phase.Stutter:
                stutterFrameMs.Add(Stopwatch.GetElapsedTime(lastFrameEndTicks, now).TotalMilliseconds);
                if (Stopwatch.GetElapsedTime(stutterStartTicks, now).TotalSeconds >= plan.StutterSeconds) Finish(null);
                break;
        }
        lastFrameEndTicks = now;
    }

    /// <summary>Right after the window's first picture was presented.</summary>
    public void FirstFramePresented()
    {
        // The line goes out first: working out the process's start reads /proc and the time zone,
        // which is the measurement's own cost, not the game's.
        var presented = DateTime.UtcNow;
        Console.WriteLine("first-frame");
        Console.Out.Flush();
        Add("first_frame_ms", (presented - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds);
        Flush();
    }

    // The game is loaded and has drawn its first menu frame, which reads input: the same window now times empty frames.
    private void FirstGameFrameDrawn()
    {
        var drawn = DateTime.UtcNow;
        Console.WriteLine("menu-ready");
        Console.Out.Flush();
        Add("first_game_frame_ms", (drawn - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds);
        if (plan.EmptyFrames == 0 && plan.RunFrames == 0 && plan.StutterSeconds == 0 && plan.IdleSeconds == 0)
        {
            Finish(null);
            return;
        }
        gcAtGameStart = GcCount();
        MeasureEmptyFrames();
        if (plan.IdleSeconds > 0)
        {
            phase = Phase.Idle;
            idleStartTicks = Stopwatch.GetTimestamp();
            idleStartCpu = ProcessCpu();
            return;
        }
        AfterIdle();
    }

    // The main menu as a player who walked away leaves it: how much of the machine it keeps busy.
    private void EndIdle(long now)
    {
        var seconds = Stopwatch.GetElapsedTime(idleStartTicks, now).TotalSeconds;
        Add("idle_cpu_cores", (ProcessCpu() - idleStartCpu).TotalSeconds / seconds);
        Add("idle_fps", idleFrames / seconds);
        Add("idle_render_scale", renderScale);
        AfterIdle();
    }

    private void AfterIdle()
    {
        if (plan.RunFrames > 0) phase = Phase.Approach;
        else StartStutter();
    }

    // One block before the run and one after it, so a change of load on the machine meets both kinds.
    private void MeasureEmptyFrames()
    {
        var cpu = ProcessCpu();
        var clock = new Stopwatch();
        for (var i = 0; i < plan.EmptyFrames; i++)
        {
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            emptyFrameMs.Add(clock.Elapsed.TotalMilliseconds);
        }
        emptyCpuMs += (ProcessCpu() - cpu).TotalMilliseconds;
    }

    private void ReportEmptyFrames()
    {
        if (emptyFrameMs.Count == 0) return;
        Add("empty_frame_ms", Median(emptyFrameMs));
        Add("empty_frame_cpu_ms", emptyCpuMs / emptyFrameMs.Count);
        Add("empty_frames", emptyFrameMs.Count);
    }

    private void StartRun()
    {
        phase = Phase.Run;
        cpuAtPhaseStart = ProcessCpu();
        runStartTicks = Stopwatch.GetTimestamp();
        Add("approach_frames", approachFrames);
    }

    private void StartStutter()
    {
        if (phase == Phase.Run)
        {
            runCpuMs = (ProcessCpu() - cpuAtPhaseStart).TotalMilliseconds;
            // Every frame of the phase, live or not: frames shown a second with nothing holding them back.
            Add("fps_unpaced", runPhaseFrames / Stopwatch.GetElapsedTime(runStartTicks).TotalSeconds);
            Add("run_render_scale", renderScale);
            MeasureEmptyFrames();
        }
        ReportEmptyFrames();
        if (runFrameMs.Count > 0)
        {
            Add("run_frame_ms", Median(runFrameMs));
            Add("run_frame_p99_ms", Percentile(runFrameMs, 0.99));
            Add("run_frame_cpu_ms", runCpuMs / runFrameMs.Count);
            Add("run_frames", runFrameMs.Count);
        }
        if (plan.StutterSeconds == 0)
        {
            Finish(null);
            return;
        }
        phase = Phase.Stutter;
        // The watch starts now, after the empty frames: the first interval is one frame, not that block.
        stutterStartTicks = lastFrameEndTicks = Stopwatch.GetTimestamp();
        gcAtStutterStart = GcCount();
    }

    private void Finish(string? problem)
    {
        if (problem is not null) lines.Add("problem " + problem);
        if (stutterFrameMs.Count > 0)
        {
            var average = stutterFrameMs.Average();
            var limit = Math.Max(10.0, 4 * average);
            var seconds = Stopwatch.GetElapsedTime(stutterStartTicks).TotalSeconds;
            Add("fps_realtime", stutterFrameMs.Count / seconds);
            Add("stutter_render_scale", renderScale);
            Add("stutter_frames", stutterFrameMs.Count);
            Add("stutter_long_frames", stutterFrameMs.Count(ms => ms > limit));
            Add("stutter_frame_average_ms", average);
            Add("stutter_limit_ms", limit);
            Add("stutter_seconds", seconds);
            Add("stutter_gc_count", GcCount() - gcAtStutterStart);
        }
        Add("gc_count_game", GcCount() - gcAtGameStart);
        Add("peak_rss_mb", PeakResidentBytes() / (1024.0 * 1024.0));
        Flush();
        phase = Phase.Done;
    }

    private void Add(string name, double value) => lines.Add(name + " " + value.ToString("R", CultureInfo.InvariantCulture));

    private void Flush()
    {
        File.AppendAllLines(plan.File, lines);
        lines.Clear();
    }

    // Every collection counts a generation-0 one, so this is all of them.
    private static int GcCount() => GC.CollectionCount(0);

    private static TimeSpan ProcessCpu() => Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>VmHWM, the most memory the process ever held resident.</summary>
    private static long PeakResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
