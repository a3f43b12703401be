/*
 * Runs the game for 20 frames on the virtual display with a settings file that holds one pad
 * mapping, then reads the log it left in the data directory to learn what became of the mapping.
 */
namespace Roadstorm.Desktop.Tests;

/// <summary>The gamepad mapping line of settings.toml reaches the window library.</summary>
public class PadMappingWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public void A_mapping_line_in_the_settings_is_handed_to_the_window_library_and_said_so_once()
    {
        Assert.True(display.Name is not null, display.Problem);
        using var dir = new DataDir();
        File.WriteAllText(dir.SettingsPath, "[pad]\nmapping = \"030000005e040000ea02000000000000,Test Pad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,platform:Linux,\"\n");

        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "20", "--mute", "--width", "640", "--height", "360"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var log = dir.LogLines();
        // Single fails on two matches as well as on none, so another line with this prefix breaks
        // the test too.
        Assert.Single(log, l => l.StartsWith("Gamepad: ", StringComparison.Ordinal));
        Assert.Contains("Gamepad: added the mapping from the settings", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Settings: ", StringComparison.Ordinal));
    }
}
