namespace Roadstorm.Desktop.Tests;

/// <summary>In a run, the screen follows the device in use: keys hide the touch buttons and the cursor, the mouse brings them back.</summary>
public class DeviceFollowWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void A_run_by_keys_has_no_touch_buttons_nor_cursor_and_a_mouse_move_brings_both_back()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        using var game = new RecordedGame(display.Name!, dir, "--seed", "8");
        var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);
        // The pointer rests over the window from the start, as a player's hand leaves it.
        keys.MoveTo(700, 100);
        KeyPlay.ReachLiveRun(keys, game, dir);
        Assert.True(RecordedGame.WaitFor(() => CursorImage.Visible(display.Name!) == false, 5), "the cursor shows while keys drive");
        var geometry = keys.WindowGeometry()!.Value;

        Assert.True(RecordedGame.WaitFor(() => BrakeRedShare(geometry) < 0.05, 5), $"BRAKE is on the road while keys drive ({BrakeRedShare(geometry):P0} red)");

        keys.MoveTo(480, 200);
        keys.MoveTo(500, 220);
        Assert.True(RecordedGame.WaitFor(() => BrakeRedShare(geometry) > 0.6, 5), $"BRAKE did not come back with the mouse ({BrakeRedShare(geometry):P0} red)");
        Assert.True(RecordedGame.WaitFor(() => CursorImage.Visible(display.Name!) == true, 5), "the cursor did not come back with the mouse");

        // A key again: both go.
        keys.Press("w", 0.5);
        Assert.True(RecordedGame.WaitFor(() => BrakeRedShare(geometry) < 0.05, 5), "BRAKE stayed after a key");
        Assert.True(RecordedGame.WaitFor(() => CursorImage.Visible(display.Name!) == false, 5), "the cursor stayed after a key");
    }

    // The share of clearly red pixels in the middle of where the game puts BRAKE (bottom left; 960x540 window).
    private double BrakeRedShare((int X, int Y, int Width, int Height) g)
    {
        var pixels = ScreenGrab.Take(display.Name!, g.X + 40, g.Y + 430, 90, 60);
        return pixels.Count(p => (p >> 16 & 0xFF) > 2 * (p >> 8 & 0xFF) + 30 && (p >> 16 & 0xFF) > 2 * (p & 0xFF) + 30) / (double)pixels.Length;
    }
}
