namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The main menu after some frames in a window on a test's own display, at a fixed render scale
/// (an automatic one may step down on a loaded machine): the screenshot and the launch's log.
/// </summary>
public static class MenuScreenshot
{
    public static (PngImage Image, string[] Log) Take(string display, string renderScale, int frames, string seed, int width, int height)
    {
        using var dir = new DataDir();
        File.WriteAllText(dir.SettingsPath, $"[window]\nrender_scale = {renderScale}\n");
        var shot = Path.Combine(dir.Path, "menu.png");
        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", $"{frames}", "--seed", seed, "--mute", "--windowed", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return (PngImage.Read(shot), dir.LogLines());
    }
}
