/*
 * Runs the game as a separate process through GameProcess.Run and judges it by what it leaves
 * behind: exit code, screenshot, log and recording. Each test gives the run a fresh DataDir and a
 * fixed seed and frame count, so the game ends by itself and the expected log lines are known in
 * advance. The second test also feeds the recording to a headless run and compares the engine
 * lines of both.
 */
namespace Roadstorm.Desktop.Tests;

/// <summary>The real window on a virtual X display, with Mesa's software OpenGL.</summary>
public class WindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public void The_game_draws_a_real_picture_in_its_window_and_writes_its_log()
    {
        Assert.True(display.Name is not null, display.Problem);
        using var dir = new DataDir();
        var shot = Path.Combine(dir.Path, "shot.png");

        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "300", "--seed", "3", "--width", "960", "--height", "540", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal(960, image.Width);
        Assert.Equal(540, image.Height);
        // A drawn scene with text: hundreds of colours, and no single colour covering most of it.
        Assert.True(image.DistinctColours > 300, $"only {image.DistinctColours} colours");
        // The colour count alone would pass a mostly blank window with a small detailed corner;
        // this limit on the largest flat area rules that out.
        Assert.True(image.LargestFlatShare < 0.5, $"{image.LargestFlatShare:P0} of the picture is one colour");

        var log = dir.LogLines();
        Assert.Contains(log, l => l.StartsWith("Roadstorm started: 960x540 window, seed 3"));
        Assert.Contains($"Screenshot saved to {shot}", log);
        Assert.Contains("Roadstorm closed after 300 frames", log);
        Assert.True(File.Exists(dir.SettingsPath));
    }

    [WindowFact]
    public void The_autopilot_drives_in_the_window_and_its_recording_replays_to_the_same_engine_log()
    {
        Assert.True(display.Name is not null, display.Problem);
        using var dir = new DataDir();
        // The replay gets its own directory, so it cannot pick up settings or saved progress from
        // the recorded run.
        using var replayed = new DataDir();
        var file = Path.Combine(dir.Path, "window.txt");
        var shot = Path.Combine(dir.Path, "autopilot.png");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };

        var run = GameProcess.Run(["--autopilot", "--mute", "--data-dir", dir.Path, "--frames", "600", "--seed", "8", "--width", "640", "--height", "360", "--record", file, "--screenshot", shot], env);
        // Must follow the first run, which writes the file it reads. It has no window, and its log
        // goes to the console, so its lines are taken from replay.Output rather than from a log
        // file.
        var replay = GameProcess.Run(["--headless", "--replay", file, "--data-dir", replayed.Path, "--log-console"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(replay.ExitCode == 0, $"exit {replay.ExitCode}: {replay.Errors}");
        var log = dir.LogLines();
        Assert.Contains(log, l => l.StartsWith("Roadstorm started: 640x360 window, seed 8") && l.EndsWith("autopilot playing"));
        // The autopilot got through the menus into a run and pressed the pedal.
        var recorded = File.ReadAllLines(file);
        Assert.Contains(recorded, l => l.EndsWith(" press Accelerate"));
        // The recording closes with the number of frames played, matching the --frames 600 given
        // above.
        Assert.Equal("end 600", recorded[^1]);
        Assert.True(PngImage.Read(shot).DistinctColours > 300);
        var expected = EngineLines.Of(log);
        // Two empty lists would compare equal, so the comparison below proves something only if
        // there are lines at all.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, EngineLines.Of(replay.Output));
    }
}
