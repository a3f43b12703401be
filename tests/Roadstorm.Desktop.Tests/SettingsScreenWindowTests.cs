namespace Roadstorm.Desktop.Tests;

/// <summary>The settings screen reached from the main menu and worked by keys alone, in the real window.</summary>
public class SettingsScreenWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void By_keys_alone_the_main_menus_SETTINGS_turns_fullscreen_on_and_changes_the_render_scale_at_once()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        using var game = new RecordedGame(display.Name!, dir, "--seed", "4");
        var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);
        Assert.Equal((960, 540), keys.WindowGeometry() is { } g ? (g.Width, g.Height) : default);

        KeyPlay.OpenSettings(keys);
        // The tabs have the focus; Video's first row is the display, confirm switches it.
        keys.Press("Down", 0.3);
        keys.Press("Return", 0.5);
        Assert.True(RecordedGame.WaitFor(() => KeyPlay.SettingsSay(dir, "fullscreen = true"), 10), "fullscreen was not saved");
        // Fullscreen on the 1280x720 screen at once, not at the next launch.
        Assert.True(RecordedGame.WaitFor(() => keys.WindowGeometry() is { Width: 1280, Height: 720 }, 10), $"the window is {keys.WindowGeometry()}");

        // Two rows down, Right: the render scale leaves "auto" for a fixed share.
        KeyPlay.Presses(keys, "Down", 2);
        keys.Press("Right", 0.5);
        Assert.True(RecordedGame.WaitFor(() => File.ReadAllLines(dir.SettingsPath).Any(l => l.StartsWith("render_scale = 0.", StringComparison.Ordinal) || l == "render_scale = 1.0"), 10),
            "render scale not saved: " + string.Join(" | ", File.ReadAllLines(dir.SettingsPath).Where(l => l.StartsWith("render_scale", StringComparison.Ordinal))));

        // Esc closes the screen and leaves the menu as it was; no game control was tapped meanwhile.
        keys.Press("Escape", 0.5);
        Assert.Empty(game.Taps());
        // The focus is back on SETTINGS; QUIT is the nearest button to its right (REPLAYS and DAILY stand above it).
        keys.Press("Right", 0.3);
        keys.Press("Return");
        Assert.True(game.Process.WaitForExit(60_000), "the game did not quit from its main menu");
        Assert.Equal(["tap " + MenuControls.Quit], game.Taps());
    }
}
