namespace Roadstorm.Desktop.Tests;

/// <summary>The main menu at rest on screen: only the turning car moves, and everything else holds to the byte.</summary>
public class RestingMenuWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void Away_from_the_turning_car_a_resting_menu_is_the_same_from_frame_to_frame_and_in_a_screenshot()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        // A fixed scale: on a loaded machine the automatic one may step down between the two grabs.
        File.WriteAllText(dir.SettingsPath, "[window]\nrender_scale = 1.0\n");
        using var game = new RecordedGame(display.Name!, dir, "--seed", "4", "--windowed");
        var keys = new SyntheticInput(display.Name!);
        Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, TimeSpan.FromSeconds(60)), "the window never showed");
        Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, keys), 60), "the main menu never showed");
        Assert.True(keys.WindowGeometry() is not null, "no window geometry");
        var (x, y, width, height) = keys.WindowGeometry()!.Value;
        // The pointer off the window, so no button lights up under it.
        keys.MoveToScreen(Math.Max(0, x - 20), Math.Max(0, y - 20));
        // Past the half second that puts the menu at rest.
        Thread.Sleep(1500);
        var before = ScreenGrab.Take(display.Name!, x, y, width, height);
        Thread.Sleep(450);
        var after = ScreenGrab.Take(display.Name!, x, y, width, height);
        // A screenshot is a frame drawn afresh; its notice shows from the next frame on.
        keys.Press("F2", 1.0);
        Assert.True(RecordedGame.WaitFor(() => Directory.GetFiles(dir.Path, "*.png", SearchOption.AllDirectories).Length == 1, 10), "no screenshot");
        var whole = PngImage.Read(Directory.GetFiles(dir.Path, "*.png", SearchOption.AllDirectories)[0]);
        Assert.Equal((width, height), (whole.Width, whole.Height));

        // The car turns on its stand right of the buttons.
        var car = (Left: (int)(width * 0.55), Top: (int)(height * 0.3), Right: (int)(width * 0.95), Bottom: (int)(height * 0.64));
        int turned = 0, moved = 0, unlike = 0;
        for (var py = 0; py < height; py++)
            for (var px = 0; px < width; px++)
            {
                var i = py * width + px;
                if (px >= car.Left && px < car.Right && py >= car.Top && py < car.Bottom) turned += before[i] != after[i] ? 1 : 0;
                else
                {
                    moved += before[i] != after[i] ? 1 : 0;
                    unlike += (after[i] & 0xFFFFFF) != (whole.Pixels[i] & 0xFFFFFF) ? 1 : 0;
                }
            }
        Assert.True(turned > 200, $"the car did not turn on screen while the menu rested ({turned} pixels changed)");
        Assert.True(moved == 0, $"{moved} pixels away from the car changed between two frames of a resting menu");
        Assert.True(unlike == 0, $"{unlike} pixels away from the car differ between the screen and a screenshot");
    }
}
