namespace Roadstorm.Desktop.Tests;

/// <summary>The real window on a virtual X display, with Mesa's software OpenGL.</summary>
public class WindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public void The_game_draws_a_real_picture_in_its_window_and_writes_its_log()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var dir = new DataDir();
        var shot = Path.Combine(dir.Path, "shot.png");

        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "300", "--seed", "3", "--width", "960", "--height", "540", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal(960, image.Width);
        Assert.Equal(540, image.Height);
        // A drawn scene with text: hundreds of colours, and no single colour covering most of it.
        Assert.True(image.DistinctColours > 300, $"only {image.DistinctColours} colours");
        Assert.True(image.LargestFlatShare < 0.5, $"{image.LargestFlatShare:P0} of the picture is one colour");

        var log = dir.LogLines();
        Assert.Contains(log, l => l.StartsWith("Roadstorm started: 960x540 window, seed 3"));
        Assert.Contains($"Screenshot saved to {shot}", log);
        Assert.Contains("Roadstorm closed after 300 frames", log);
        Assert.True(File.Exists(dir.SettingsPath));
    }
}
