/*
 * Runs the built game as a child process through GameProcess.Run, mostly with a temporary data
 * folder, and judges it by exit code, printed lines, log and files left behind. Follow-up steps
 * read the same folder once the process has ended, so the order of launches matters. One test
 * stays in-process and hands CommandLine.Run a callback in place of the game, to see the parsed
 * options. The windowed class at the end needs a virtual display and shares the line splitter of
 * the first class.
 */
using Roadstorm.Desktop.Cli;
using Roadstorm.Platform;

namespace Roadstorm.Desktop.Tests;

/// <summary>The built game started as a player or a script starts it: options, exit codes, log, store.</summary>
public class LaunchTests
{
    [Fact]
    public void Headless_frames_exit_cleanly_and_show_progress_prints_what_the_store_holds()
    {
        using var dir = new DataDir();

        // The frame limit makes the process end by itself, so the log and the store are complete
        // when they are read below.
        var run = GameProcess.Run(["--headless", "--frames", "120", "--seed", "5", "--data-dir", dir.Path]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Roadstorm stopped after 120 frames", dir.LogLines());
        Assert.True(File.Exists(dir.StorePath));

        // The second process gets the same folder, so it can only print what the first one saved
        // there.
        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]);
        Assert.Equal(0, shown.ExitCode);
        var log = new EngineLog();
        using var store = SqlitePreferenceStore.Open(dir.StorePath, log);
        // The expected lines come from the store itself in Snapshot order, so the comparison
        // covers key order and value format as well as content.
        var expected = store.Snapshot().Select(e => $"{e.Key} = {e.Value}").ToArray();
        Assert.NotEmpty(expected); // the first launch saves its gift of missiles
        Assert.Equal(expected, Lines(shown.Output));
    }

    [Fact]
    public void A_launch_is_noted_in_the_rate_prompts_own_file_and_a_replay_is_not_a_launch()
    {
        using var dir = new DataDir();
        var days = Path.Combine(dir.Path, LaunchDayFile.FileName);
        var replay = Path.Combine(dir.Path, "run.txt");
        // A minimal replay of ten frames on the menu. It carries the current game version, so the
        // text stays right when the version changes.
        File.WriteAllText(replay, $"roadstorm-replay 1\nseed 3\nversion {GameVersion.Current}\nscene Menu\nend 10\n");

        // The replay has to run before the launches: once a real launch has written the day file,
        // its absence could no longer be checked.
        Assert.Equal(0, GameProcess.Run(["--headless", "--replay", replay, "--data-dir", dir.Path]).ExitCode);
        Assert.False(File.Exists(days));
        for (var launch = 0; launch < 2; launch++)
            Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]).ExitCode);

        // Two launches on one day are one day (unless the test ran across midnight).
        Assert.InRange(File.ReadAllLines(days).Length, 1, 2);
        // The counter must read 2 after one replay and two launches, which shows that the replay
        // did not raise it. The day itself must not be printed, because it is kept outside the
        // store.
        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]).Output;
        Assert.DoesNotContain(File.ReadAllLines(days)[0], shown);
        Assert.Contains("gameOpenCounter = 2", Lines(shown));
    }

    [Fact]
    public void Show_progress_prints_each_key_of_a_prepared_store()
    {
        using var dir = new DataDir();
        // The inner block closes the store before the child process opens the same file.
        using (var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog()))
        {
            store.SetInt("giveMissiles", 42);
            store.SetFloat("level", 7.5f);
            store.SetString("note", "two words");
        }

        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]);

        Assert.Equal(0, shown.ExitCode);
        // The whole list is compared, so an extra key would fail too. It also pins the format: a
        // float with a point, and text without quotes.
        Assert.Equal(["giveMissiles = 42", "level = 7.5", "note = two words"], Lines(shown.Output));
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void A_bad_setting_is_logged_by_name_and_the_game_still_starts()
    {
        using var dir = new DataDir();
        // One bad value per section: a number out of range, text where a number belongs, an
        // unknown key name, and a keyboard key given to the pad.
        File.WriteAllText(dir.SettingsPath, "[audio]\nmusic_volume = 3\n[window]\nwidth = \"wide\"\n[keys]\nfire = [\"Banana\"]\n[pad]\nback = [\"Q\"]\n");

        var run = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", dir.Path]);

        Assert.Equal(0, run.ExitCode);
        var lines = dir.LogLines();
        Assert.Single(lines, l => l.Contains("\"audio.music_volume\"") && l.Contains("default"));
        Assert.Single(lines, l => l.Contains("\"window.width\"") && l.Contains("default"));
        // A binding the game does not know falls back to its default with one line.
        Assert.Single(lines, l => l.Contains("\"keys.fire\"") && l.Contains("\"Banana\" is not one") && l.Contains("default [\"Space\"]"));
        Assert.Single(lines, l => l.Contains("\"pad.back\"") && l.Contains("default [\"RightFaceRight\"]"));
        // Four bad values give four lines in total, so no setting is reported twice and no good
        // one is reported at all.
        Assert.Equal(4, lines.Count(l => l.StartsWith("Settings: ", StringComparison.Ordinal)));
        Assert.Contains("Roadstorm stopped after 10 frames", lines);
    }

    /// <summary>
    /// Each value selects one environment in the switch of the test below; OnlyWayland is the
    /// default arm there.
    /// </summary>
    public enum Display { NoVariable, NoServerBehindDisplay, OnlyWayland }

    [Theory]
    [Trait("Category", "Reliability")]
    [InlineData(Display.NoVariable)]
    [InlineData(Display.NoServerBehindDisplay)]
    [InlineData(Display.OnlyWayland)]
    public void Without_a_usable_display_the_game_exits_with_code_2_and_one_line(Display display)
    {
        // On other systems the test passes without checking anything, since the display variables
        // and socket paths used here belong to Linux.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        // A display number nothing listens on: GLFW would crash the process there.
        var free = Enumerable.Range(450, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

        var run = GameProcess.Run(["--frames", "10", "--data-dir", dir.Path], display switch
        {
            Display.NoVariable => new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            Display.NoServerBehindDisplay => new Dictionary<string, string?> { ["DISPLAY"] = $":{free}", ["WAYLAND_DISPLAY"] = null },
            _ => new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-77" },
        });

        Assert.Equal(2, run.ExitCode);
        // Assert.Single returns the one error line, so the checks below and the search in the log
        // all concern the same text.
        var line = Assert.Single(Lines(run.Errors));
        Assert.Contains("needs a display", line);
        Assert.Contains("xvfb-run", line);
        if (display == Display.NoServerBehindDisplay) Assert.Contains($"no X server answers on DISPLAY \":{free}\"", line);
        // The word "at" between spaces marks a stack frame in a .NET exception dump, so neither
        // stream may contain it.
        Assert.DoesNotContain(" at ", run.Output + run.Errors);
        Assert.Contains(line, dir.LogLines());
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var help = GameProcess.Run(["--help"]);

        Assert.Equal(0, help.ExitCode);
        // Only the presence of each name is checked, not its order or description. A new option
        // has to be added here to be covered.
        foreach (var option in new[] { "--data-dir", "--seed", "--windowed", "--width", "--height", "--mute", "--headless", "--frames", "--screenshot", "--log-console", "--show-progress", "--no-ads", "--autopilot", "--record", "--replay" })
            Assert.Contains(option, help.Output);
    }

    /// <summary>
    /// These values are refused outright, unlike sizes that are merely out of range: a width of 0
    /// is a usage error, while a width of 1 is raised to 640 in the test further down. The
    /// twenty-digit height does not fit even a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "-1")]
    [InlineData("--width", "1e9")]
    [InlineData("--width", "0")]
    [InlineData("--height", "99999999999999999999")]
    [InlineData("--seed", "-3")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--replay", "")]
    [InlineData("--bogus", null)]
    [Trait("Category", "Reliability")]
    public void A_value_the_game_cannot_use_is_one_usage_line_naming_the_option_and_exit_code_2(string option, string? value)
    {
        using var dir = new DataDir();
        // A null value passes the option alone, so the last row becomes "--headless --bogus".
        string[] args = value is null ? ["--headless", option] : ["--headless", option, value];
        // --data-dir is the value under test in its own rows; the others keep their files in the test's folder.
        if (option != "--data-dir") args = [.. args, "--data-dir", dir.Path];

        var run = GameProcess.Run(args);

        Assert.Equal(CommandLine.ExitUsage, run.ExitCode);
        var line = Assert.Single(Lines(run.Errors));
        Assert.Contains(option, line);
        Assert.Contains("--help", line);
        Assert.DoesNotContain(" at ", run.Output + run.Errors);
        // Refused before anything starts: no log, no store.
        Assert.False(File.Exists(dir.StorePath));
    }

    /// <summary>
    /// Null stands for a size that was not given and must stay unset. Each adjusted size adds one
    /// note: 1 x 359 becomes 640 x 360 with two notes, while 640 x 16384 lies exactly on the limits
    /// and gets none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "100000", "--height", "100000" }, 16384, 16384, 2)]
    [InlineData(new[] { "--width", "1", "--height", "359" }, 640, 360, 2)]
    [InlineData(new[] { "--width", "2147483647" }, 16384, null, 1)]
    [InlineData(new[] { "--width", "640", "--height", "16384" }, 640, 16384, 0)]
    [InlineData(new[] { "--windowed" }, null, null, 0)]
    public void Window_sizes_are_held_to_the_range_the_settings_accept_and_each_change_is_noted(string[] args, int? width, int? height, int notes)
    {
        LaunchOptions? seen = null;
        var errors = new StringWriter();

        // The callback stands where the game would start. It keeps the parsed options and returns
        // 0, so no window or process is needed.
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, errors);

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        Assert.Equal((width, height), (seen!.Width, seen.Height));
        Assert.Equal(notes, seen.Notes.Count);
        // The lower limit is left open in the pattern because it differs, 640 for width and 360
        // for height; the upper limit is 16384 for both.
        Assert.All(seen.Notes, n => Assert.Matches(@"^--(width|height) \d+ is outside \d+\.\.16384 pixels; the window uses \d+\.$", n));
    }

    /// <summary>
    /// Trimming removes the carriage return of Windows line ends, and blank lines are dropped, so a
    /// count of lines means lines with text.
    /// </summary>
    internal static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>Window sizes from the command line in a real window.</summary>
public class WindowSizeLaunchTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact]
    [Trait("Category", "Reliability")]
    public void A_window_far_wider_than_the_settings_allow_opens_at_the_largest_width_and_says_so()
    {
        // Without a virtual display the test fails here with the reason, before a game is started.
        Assert.True(display.Name is not null, display.Problem);
        using var dir = new DataDir();

        // A height of 1 keeps the picture small (16384 x 16384 would take 2 GB of framebuffer) and checks the lower bound too.
        var run = GameProcess.Run(["--width", "100000", "--height", "1", "--windowed", "--mute", "--frames", "5", "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.Errors);
        // The notes go to the error stream even though the exit code is 0, and nothing else may be
        // written there.
        Assert.Equal(["--width 100000 is outside 640..16384 pixels; the window uses 16384.", "--height 1 is outside 360..16384 pixels; the window uses 360."],
            LaunchTests.Lines(run.Errors));
        // The log confirms the size the window was started with, not just the size promised in the
        // notes.
        Assert.Contains(dir.LogLines(), l => l.StartsWith("Roadstorm started: 16384x360 window", StringComparison.Ordinal));
    }
}
