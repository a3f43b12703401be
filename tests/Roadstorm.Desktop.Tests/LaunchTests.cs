namespace Roadstorm.Desktop.Tests;

/// <summary>The built game started as a player or a script starts it: options, exit codes, log, store.</summary>
public class LaunchTests
{
    [Fact]
    public void Headless_frames_exit_cleanly_and_show_progress_prints_what_the_store_holds()
    {
        using var dir = new DataDir();

        var run = GameProcess.Run(["--headless", "--frames", "120", "--seed", "5", "--data-dir", dir.Path]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Roadstorm stopped after 120 frames", dir.LogLines());
        Assert.True(File.Exists(dir.StorePath));

        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]);
        Assert.Equal(0, shown.ExitCode);
        var log = new EngineLog();
        using var store = SqlitePreferenceStore.Open(dir.StorePath, log);
        var expected = store.Snapshot().Select(e => $"{e.Key} = {e.Value}").ToArray();
        Assert.NotEmpty(expected); // the first launch saves its gift of missiles
        Assert.Equal(expected, Lines(shown.Output));
    }

    [Fact]
    public void Show_progress_prints_each_key_of_a_prepared_store()
    {
        using var dir = new DataDir();
        using (var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog()))
        {
            store.SetInt("giveMissiles", 42);
            store.SetFloat("level", 7.5f);
            store.SetString("note", "two words");
        }

        var shown = GameProcess.Run(["--show-progress", "--data-dir", dir.Path]);

        Assert.Equal(0, shown.ExitCode);
        Assert.Equal(["giveMissiles = 42", "level = 7.5", "note = two words"], Lines(shown.Output));
    }

    [Fact]
    [Trait("Category", "Reliability")]
    public void A_bad_setting_is_logged_by_name_and_the_game_still_starts()
    {
        using var dir = new DataDir();
        File.WriteAllText(dir.SettingsPath, "[audio]\nmusic_volume = 3\n[window]\nwidth = \"wide\"\n");

        var run = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", dir.Path]);

        Assert.Equal(0, run.ExitCode);
        var lines = dir.LogLines();
        Assert.Single(lines, l => l.Contains("\"audio.music_volume\"") && l.Contains("default"));
        Assert.Single(lines, l => l.Contains("\"window.width\"") && l.Contains("default"));
        Assert.Contains("Roadstorm stopped after 10 frames", lines);
    }

    public enum Display { NoVariable, NoServerBehindDisplay, OnlyWayland }

    [Theory]
    [Trait("Category", "Reliability")]
    [InlineData(Display.NoVariable)]
    [InlineData(Display.NoServerBehindDisplay)]
    [InlineData(Display.OnlyWayland)]
    public void Without_a_usable_display_the_game_exits_with_code_2_and_one_line(Display display)
    {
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
        var line = Assert.Single(Lines(run.Errors));
        Assert.Contains("needs a display", line);
        Assert.Contains("xvfb-run", line);
        if (display == Display.NoServerBehindDisplay) Assert.Contains($"no X server answers on DISPLAY \":{free}\"", line);
        Assert.DoesNotContain(" at ", run.Output + run.Errors);
        Assert.Contains(line, dir.LogLines());
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var help = GameProcess.Run(["--help"]);

        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--data-dir", "--seed", "--windowed", "--width", "--height", "--mute", "--headless", "--frames", "--screenshot", "--log-console", "--show-progress", "--no-ads", "--autopilot", "--record", "--replay" })
            Assert.Contains(option, help.Output);
    }

    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
