/*
 * Launches the built game as a child process through GameProcess.Run and judges it by its exit
 * code, its stderr lines and its log. A recorded run is played back and its engine log compared
 * with the first one; replay files that are damaged, too long or not regular files must end in one
 * stderr line and exit code 2. Headless and window tests call the same private helpers, which
 * differ between them in the mode arguments and the DISPLAY value. Those helpers write the replay
 * text into a fresh data folder first, and split stderr with ReplayLaunchTests.Lines so that
 * Assert.Single means one line was written.
 */
namespace Roadstorm.Desktop.Tests;

/// <summary>The built game with --record and --replay, headless.</summary>
public class ReplayLaunchTests
{
    [Fact]
    public void A_recorded_run_replayed_headless_writes_the_same_engine_log_and_leaves_the_store_alone()
    {
        using var recorded = new DataDir();
        using var replayed = new DataDir();
        var file = Path.Combine(recorded.Path, "run.txt");

        // Several runs of the autopilot's climb: menus, runs won and lost, the end-of-run menus.
        var run = GameProcess.Run(["--headless", "--autopilot", "--frames", "6000", "--seed", "4", "--data-dir", recorded.Path, "--record", file, "--log-console"]);
        // Neither --seed nor --frames is given here, because the file carries both the seed and
        // the end frame. A replay that ignored either would give a different engine log.
        var replay = GameProcess.Run(["--headless", "--replay", file, "--data-dir", replayed.Path, "--log-console"]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Errors}"); // the ladder is not done in 6000 frames
        Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}: {replay.Errors}");
        // The recording closes with the frame the run stopped at, here the 6000 passed as
        // --frames.
        Assert.Equal("end 6000", File.ReadLines(file).Last());
        // A run stuck in its first menu would replay equally well and prove little, so at least
        // three of these level lines must be there.
        Assert.True(Lines(run.Output).Count(l => l.StartsWith("level ") && l.Contains(" at frame ")) >= 3, run.Output);
        var expected = EngineLines.Of(run.Output);
        // Two empty logs would compare equal, so the length is checked before the comparison.
        Assert.True(expected.Length > 1000, $"only {expected.Length} engine lines");
        Assert.Equal(expected, EngineLines.Of(replay.Output));
        // The log kept in the data folder must hold the same engine lines in the same order as the
        // console output.
        Assert.Equal(expected, EngineLines.Of(recorded.LogLines()));

        // The replay played on a throwaway copy: its own store holds no progress.
        Assert.Contains(Lines(Progress(recorded)), l => l.StartsWith("level = "));
        Assert.DoesNotContain(Lines(Progress(replayed)), l => l.StartsWith("level = "));
    }

    [Fact]
    public void Recording_where_no_file_can_be_made_is_one_line_and_exit_code_2()
    {
        using var dir = new DataDir();
        // The parent folder does not exist, so the test also relies on the game not creating it
        // for the recording.
        var file = Path.Combine(dir.Path, "no-such-folder", "run.txt");

        var run = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", dir.Path, "--record", file]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(Lines(run.Errors));
        // The text after the last colon is the reason for the failure; its wording is left open,
        // so the start alone is compared.
        Assert.StartsWith($"{file}: cannot record a replay there: ", line);
    }

    [Fact]
    public void Replay_cannot_be_combined_with_the_autopilot_or_a_recording()
    {
        // No a.txt is made here: the expected message has to come from checking the options
        // together, not from a failed attempt to read the file.
        var run = GameProcess.Run(["--headless", "--replay", "a.txt", "--autopilot"]);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("--replay plays a recorded run back", run.Errors + run.Output);
    }

    /// <summary>
    /// Starts the game once more on the same data folder, so call it after the run under test has
    /// exited.
    /// </summary>
    private static string Progress(DataDir dir) => GameProcess.Run(["--show-progress", "--data-dir", dir.Path]).Output;

    /// <summary>
    /// Trimming comes before the removal of empty entries, so a '\r' at a line end goes and a line
    /// of blanks is dropped: "a\r\n \r\nb" gives "a" and "b".
    /// </summary>
    internal static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>
/// A damaged or mismatched replay, headless and in the window: one line naming the line of the
/// file on stderr, exit code 2, never a stack trace.
/// </summary>
public class DamagedReplayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private static readonly string Header = $"roadstorm-replay 1\nseed 3\nversion {GameVersion.Current}\nscene Menu\n";

    public static TheoryData<string, string> Damaged() => new()
    {
        { Header + "18 tap MenuPlay\n40 press", "line 6: too short: expected '<frame> press <control>'" },
        { Header + "18 tap MenuPlay\n", "line 6: the file ends without an 'end <frame>' line: it was cut short" },
        { Header + "18 jump MenuPlay\nend 40\n", "line 5: unknown event 'jump' (an event is tilt, press, release, tap or call)" },
        { Header + "30 tap MenuPlay\n20 tap SelectCar1\nend 40\n", "line 6: frame 20 comes after frame 30 of line 5: frames go backwards" },
        // Well formed, but the game-over menu is not up on the main menu.
        { Header + "10 tap GameOverBack\nend 40\n", "line 5: control 'GameOverBack' is not on screen at frame 10" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Headless_a_damaged_replay_is_one_line_naming_its_line_and_exit_code_2(string text, string expected) =>
        RunDamaged(text, expected, ["--headless"], null);

    [WindowTheory]
    [MemberData(nameof(Damaged))]
    public void In_the_window_a_damaged_replay_is_one_line_naming_its_line_and_exit_code_2(string text, string expected)
    {
        // Without a display the test fails here, with the fixture's reason as the message, before
        // any game is launched.
        Assert.True(display.Name is not null, display.Problem);
        RunDamaged(text, expected, ["--mute", "--width", "640", "--height", "360"], display.Name);
    }

    private static void RunDamaged(string text, string expected, string[] mode, string? displayName)
    {
        using var dir = new DataDir();
        var file = Path.Combine(dir.Path, "bad.txt");
        File.WriteAllText(file, text);
        string[] args = [.. mode, "--replay", file, "--data-dir", dir.Path];

        // The window launch is pointed at the fixture's X display through the environment; the
        // headless one names no display.
        var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = displayName, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(ReplayLaunchTests.Lines(run.Errors));
        Assert.Equal($"{file} {expected}", line);
        // Frames of a .NET stack trace read " at Namespace.Type.Method", so this text would show
        // that an exception escaped. Stdout is searched as well, since the check above covers
        // stderr alone.
        Assert.DoesNotContain(" at Roadstorm", run.Output + run.Errors);
    }
}

/// <summary>Replay files a hostile or unlucky user hands the game: refused at once, or played within bounds.</summary>
public class HostileReplayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private static readonly string Header = $"roadstorm-replay 1\nseed 3\nversion {GameVersion.Current}\nscene Menu\n";
    private static readonly string[] InTheWindow = ["--mute", "--width", "640", "--height", "360"];

    public static TheoryData<string, string> Refused()
    {
        // The number is the largest a 64-bit frame can hold, so it still parses and the length
        // limit has to refuse it. That limit is 24 * 60 * 60 seconds at 60 frames each, which
        // makes 5184000.
        var data = new TheoryData<string, string> { { "end-far", "line 5: frame 9223372036854775807 is beyond 5184000 frames, a day of play, the longest replay this game plays" } };
        // These two paths depend on the system. Opening a FIFO that has no writer blocks, and
        // /dev/zero never reaches an end, so the game has to look at the kind of file before it
        // reads.
        if (OperatingSystem.IsLinux())
        {
            data.Add("fifo", "line 1: cannot be read: is a FIFO, not a regular file");
            data.Add("/dev/zero", "line 1: cannot be read: is a character device, not a regular file");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    [Trait("Category", "Reliability")]
    public void Headless_a_replay_that_would_block_or_never_end_is_refused_with_one_line(string kind, string expected) =>
        RunRefused(kind, expected, ["--headless"], null);

    [WindowTheory]
    [MemberData(nameof(Refused))]
    [Trait("Category", "Reliability")]
    public void In_the_window_a_replay_that_would_block_or_never_end_is_refused_with_one_line(string kind, string expected)
    {
        Assert.True(display.Name is not null, display.Problem);
        RunRefused(kind, expected, InTheWindow, display.Name);
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void Headless_frames_bounds_a_replay_and_an_idle_end_is_cut_with_one_line()
    {
        var log = RunIdle(["--headless"], null);
        Assert.Contains(log, l => l.EndsWith("stopped after 90 frames (--frames), before its end at frame 216020", StringComparison.Ordinal));
    }

    [WindowFact]
    [Trait("Category", "Reliability")]
    public void In_the_window_frames_bounds_a_replay_and_an_idle_end_is_cut_with_one_line()
    {
        Assert.True(display.Name is not null, display.Problem);
        // Contains on an array compares whole lines, so this one must match exactly, while the
        // headless test compares the end of a line.
        Assert.Contains("Roadstorm closed after 90 frames", RunIdle(InTheWindow, display.Name));
    }

    private static void RunRefused(string kind, string expected, string[] mode, string? displayName)
    {
        using var dir = new DataDir();
        // A kind with a leading slash is an existing path and is used as it stands; other kinds
        // become file names in the data folder and are created below.
        var file = kind.StartsWith('/') ? kind : Path.Combine(dir.Path, kind);
        if (kind == "end-far") File.WriteAllText(file, Header + "end 9223372036854775807\n");
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            // The FIFO has to exist before the game starts, or the game would report a missing
            // file instead.
            mkfifo.WaitForExit();
        }

        // A reader that blocked or kept reading would run into the process's time limit.
        var run = GameProcess.Run([.. mode, "--replay", file, "--data-dir", dir.Path], Display(displayName), timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"{file} {expected}", Assert.Single(ReplayLaunchTests.Lines(run.Errors)));
        Assert.DoesNotContain(" at Roadstorm", run.Output + run.Errors);
    }

    /// <summary>A replay idling for days after one input, played with --frames 90; the log of the launch.</summary>
    private static string[] RunIdle(string[] mode, string? displayName)
    {
        using var dir = new DataDir();
        var file = Path.Combine(dir.Path, "idle.txt");
        // The end, 5000000, stays below the limit of 5184000, so the file is accepted and then
        // shortened. The last input is at frame 20, which leaves 4999980 idle frames; an hour is
        // 60 * 60 * 60 = 216000 frames, so play would stop at 216020.
        File.WriteAllText(file, Header + "20 tap MenuPlay\nend 5000000\n");

        var run = GameProcess.Run([.. mode, "--replay", file, "--frames", "90", "--data-dir", dir.Path], Display(displayName));

        // Shortening is a notice and no refusal: the exit code is 0 although one line is on
        // stderr.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal($"{file} line 6: the run ends 4999980 frames after its last input; it is played to frame 216020, an hour past it",
            Assert.Single(ReplayLaunchTests.Lines(run.Errors)));
        return dir.LogLines();
    }

    private static Dictionary<string, string?> Display(string? name) => new() { ["DISPLAY"] = name, ["WAYLAND_DISPLAY"] = null };
}
