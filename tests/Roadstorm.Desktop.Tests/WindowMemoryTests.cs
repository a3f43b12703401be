/*
 * Runs the real game in a window on a virtual X display and checks what it writes to settings.toml
 * about that window. A data folder lives for one test, so the settings saved by one launch are
 * what the next one starts from, and the launches must stay in order. Within a launch, KeyPlay
 * brings the game to its main menu and hands back the keys, xdotool changes the window, and the
 * result is read from the settings, the log or the window geometry before the game quits.
 */
namespace Roadstorm.Desktop.Tests;

/// <summary>The window's size and fullscreen kept in settings.toml and used at the next launch.</summary>
public class WindowMemoryTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void A_resized_and_moved_window_and_fullscreen_are_remembered_for_the_next_launch()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();

        // First launch: the default size; the player drags it to 1000x600 and quits.
        using (var game = new RecordedGame(display.Name!, dir, size: null, "--seed", "2"))
        {
            var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);
            // A missing geometry becomes (0, 0) here, so it fails as a plain mismatch and not as
            // an exception.
            Assert.Equal((1280, 720), keys.WindowGeometry() is { } g ? (g.Width, g.Height) : default);
            keys.Resize(1000, 600);
            keys.MoveWindow(120, 70);
            // Polled while the game still runs, so a save made only on quitting would not pass.
            Assert.True(RecordedGame.WaitFor(() => KeyPlay.SettingsSay(dir, "width = 1000") && KeyPlay.SettingsSay(dir, "height = 600") && KeyPlay.SettingsSay(dir, "position = [120, 70]"), 10),
                "the new size and place were not saved while playing");
            KeyPlay.QuitFromMainMenu(keys, game);
        }
        // Pins the value before F11 is pressed, so the later "fullscreen = true" can only come
        // from that key.
        Assert.True(KeyPlay.SettingsSay(dir, "fullscreen = false"));

        // Second launch opens at that size; F11, then quit.
        using (var game = new RecordedGame(display.Name!, dir, size: null, "--seed", "2"))
        {
            var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);
            Assert.Contains(dir.LogLines(), l => l.StartsWith("Roadstorm started: 1000x600 window", StringComparison.Ordinal));
            Assert.Equal((120, 70, 1000, 600), keys.WindowGeometry());
            keys.Press("F11", 1.0);
            // The window was 1000x600 just before, so reaching the screen's 1280x720 shows that
            // F11 took effect.
            Assert.True(RecordedGame.WaitFor(() => keys.WindowGeometry() is { Width: 1280, Height: 720 }, 10), $"F11 left the window at {keys.WindowGeometry()}");
            KeyPlay.QuitFromMainMenu(keys, game);
        }
        Assert.True(KeyPlay.SettingsSay(dir, "fullscreen = true"), "F11 was not remembered");
        // The windowed size and place stay the player's, not the monitor's.
        Assert.True(KeyPlay.SettingsSay(dir, "width = 1000") && KeyPlay.SettingsSay(dir, "height = 600") && KeyPlay.SettingsSay(dir, "position = [120, 70]"));

        // Third launch opens fullscreen on the 1280x720 screen.
        using (var game = new RecordedGame(display.Name!, dir, size: null, "--seed", "2"))
        {
            var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);
            // The settings still hold 1000x600, so a start at 1280x720 shows that the fullscreen
            // flag was applied over them.
            Assert.Contains(dir.LogLines(), l => l.StartsWith("Roadstorm started: 1280x720 window", StringComparison.Ordinal));
            Assert.Equal((1280, 720), keys.WindowGeometry() is { } g ? (g.Width, g.Height) : default);
            KeyPlay.QuitFromMainMenu(keys, game);
        }
    }

    [WindowFact("xdotool")]
    public void A_size_given_on_the_command_line_is_not_kept_when_the_window_is_only_moved()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        // 800x450 differs from the 1280x720 default, so the final check can tell which of the two
        // was saved.
        using var game = new RecordedGame(display.Name!, dir, (800, 450), "--seed", "2");
        var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);

        keys.MoveWindow(40, 30);
        // Waiting for the position proves the settings were written after the move; without it the
        // size check could pass on a file not yet saved.
        Assert.True(RecordedGame.WaitFor(() => KeyPlay.SettingsSay(dir, "position = [40, 30]"), 10), "the new place was not saved");
        KeyPlay.QuitFromMainMenu(keys, game);

        Assert.True(KeyPlay.SettingsSay(dir, "width = 1280") && KeyPlay.SettingsSay(dir, "height = 720"), "the command line's size went into the settings");
    }
}
