using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

/// <summary>A still menu on the software rasterizer, redrawn only where it changes: what the screen shows.</summary>
public class StillFramesWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void A_menu_at_rest_shows_the_turning_car_and_elsewhere_what_a_whole_frame_draws_also_once_a_notice_went()
    {
        using var dir = new DataDir();
        using var game = MainMenu(dir, out var keys);
        // Well past the half second that puts the menu at rest, and past a whole frame or two.
        Thread.Sleep(2500);
        Assert.True(keys.WindowGeometry() is not null, "no window geometry");
        var (x, y, width, height) = keys.WindowGeometry()!.Value;
        var before = ScreenGrab.Take(display.Name!, x, y, width, height);
        Thread.Sleep(450);
        var after = ScreenGrab.Take(display.Name!, x, y, width, height);
        // A screenshot is a whole frame drawn afresh and swapped in the usual way (its notice shows from the next frame).
        var whole = Screenshot(keys, dir, 1);
        Assert.Equal((width, height), (whole.Width, whole.Height));

        // The car turns on its stand right of the buttons; around it nothing moves.
        var car = (Left: (int)(width * 0.55), Top: (int)(height * 0.3), Right: (int)(width * 0.95), Bottom: (int)(height * 0.64));
        bool OnCar(int px, int py) => px >= car.Left && px < car.Right && py >= car.Top && py < car.Bottom;
        int turned = 0, elsewhere = 0;
        for (var py = 0; py < height; py++)
            for (var px = 0; px < width; px++)
            {
                var i = py * width + px;
                if (OnCar(px, py)) turned += before[i] != after[i] ? 1 : 0;
                else elsewhere += Differ(after[i], whole.Pixels[i]) ? 1 : 0;
            }
        Assert.True(turned > 200, $"the car did not turn on screen while the menu rested ({turned} pixels changed)");
        Assert.True(elsewhere == 0, $"{elsewhere} pixels away from the car differ from a whole frame");

        // The screenshot's notice goes after four seconds, while the menu rests: the interface changed, so the screen has to lose it.
        Thread.Sleep(5000);
        var rested = ScreenGrab.Take(display.Name!, x, y, width, height);
        var again = Screenshot(keys, dir, 2);
        var stale = 0;
        for (var py = 0; py < height; py++)
            for (var px = 0; px < width; px++)
                if (!OnCar(px, py) && Differ(rested[py * width + px], again.Pixels[py * width + px])) stale++;
        Assert.True(stale == 0, $"{stale} pixels away from the car still differ from a whole frame after the notice went");
    }

    [WindowFact("xdotool")]
    public void A_still_menu_hidden_and_shown_again_is_drawn_whole_at_once()
    {
        using var dir = new DataDir();
        using var game = MainMenu(dir, out var keys);
        Assert.True(keys.WindowGeometry() is not null, "no window geometry");
        var (x, y, width, height) = keys.WindowGeometry()!.Value;
        // The pointer off the window: leaving and coming back it would change the interface, and
        // that alone makes the frame whole.
        keys.MoveToScreen(Math.Max(0, x - 20), Math.Max(0, y - 20));
        Thread.Sleep(2000);
        // Shown again the window is empty (black) until the game draws it whole; only the car would
        // come back by itself, and the rest with the next whole frame, up to two seconds later. The
        // exposure wakes the resting loop, so the whole frame comes within a frame or two; half a
        // second leaves a loaded machine room and still fails nearly every time without it.
        for (var round = 0; round < 3; round++)
        {
            keys.HideAndShow(TimeSpan.FromMilliseconds(300));
            var deadline = DateTime.UtcNow.AddMilliseconds(500);
            double black;
            do black = ScreenGrab.Take(display.Name!, x, y, width, height).Count(p => p == 0) / (double)(width * height);
            while (black > 0.05 && DateTime.UtcNow < deadline);
            Assert.True(black <= 0.05, $"round {round}: {black:P0} of the window still black 0.5 s after it was shown again");
            Thread.Sleep(1200);
        }
    }

    /// <summary>The game on its main menu in a window, drawing still screens only where they change.</summary>
    private RecordedGame MainMenu(DataDir dir, out SyntheticInput keys)
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        var game = new RecordedGame(display.Name!, dir, "--seed", "4", "--windowed");
        try
        {
            keys = new SyntheticInput(display.Name!);
            Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, TimeSpan.FromSeconds(60)), "the window never showed");
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l.StartsWith("its awake from ad manager", StringComparison.Ordinal)), 60), "the main menu never loaded");
            Assert.Contains(StillFrames.AvailableLine, dir.LogLines());
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// More than a shade apart in a channel. The road's overlapping surfaces come out a shade
    /// different as the turning car moves them about in the depth order, from frame to frame, with
    /// or without rest; a stale or misplaced part of the picture is far more than that.
    /// </summary>
    private static bool Differ(uint a, uint b) =>
        Math.Abs((int)(a >> 16 & 0xFF) - (int)(b >> 16 & 0xFF)) > 2 || Math.Abs((int)(a >> 8 & 0xFF) - (int)(b >> 8 & 0xFF)) > 2 || Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF)) > 2;

    private static PngImage Screenshot(SyntheticInput keys, DataDir dir, int count)
    {
        keys.Press("F2", 1.0);
        Assert.True(RecordedGame.WaitFor(() => Directory.GetFiles(dir.Path, "*.png", SearchOption.AllDirectories).Length == count, 10), "no screenshot");
        var newest = Directory.GetFiles(dir.Path, "*.png", SearchOption.AllDirectories).OrderBy(File.GetLastWriteTimeUtc).Last();
        return PngImage.Read(newest);
    }
}
