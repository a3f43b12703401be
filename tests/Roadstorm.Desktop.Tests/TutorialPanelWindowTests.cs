namespace Roadstorm.Desktop.Tests;

/// <summary>A first run's tutorial card, as it shows in the window over the waiting run.</summary>
public class TutorialPanelWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 1280, Height = 720;

    [WindowFact]
    public void A_tutorial_card_hides_the_road_and_the_hud_behind_it()
    {
        Assert.True(display.Name is not null, display.Problem);
        using var dir = new DataDir();
        var shot = Path.Combine(dir.Path, "tutorial.png");
        // A fresh data folder: the autopilot starts the first run, whose tutorial is up by then.
        var run = GameProcess.Run(["--data-dir", dir.Path, "--autopilot", "--seed", "3", "--frames", "110", "--mute", "--windowed",
                "--width", $"{Width}", "--height", $"{Height}", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // The card's GOT IT button is in the picture, so this is a tutorial page.
        var (r, g, _) = Channels(image.Pixels[476 * Width + 532]);
        Assert.True(g > 140 && r < 100, $"no GOT IT button at the card's foot (colour {r},{g})");

        // Either side of the card, away from the host's hint boxes in the bottom corners, lie the
        // sky, the road and the HUD; under the backdrop none of them may show.
        (string Where, int X0, int X1, int Y0, int Y1)[] sides =
        [
            ("left of the card (road and the boxes counter)", 0, 285, 130, 530),
            ("right of the card (road, houses, the music button)", 995, Width, 120, 580),
            ("above the card (sky and the time box)", 300, 980, 0, 150),
        ];
        foreach (var (where, x0, x1, y0, y1) in sides)
        {
            var brightest = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var (pr, pg, pb) = Channels(image.Pixels[y * Width + x]);
                    brightest = Math.Max(brightest, Math.Max(pr, Math.Max(pg, pb)));
                }
            Assert.True(brightest <= 16, $"{where}: a channel of {brightest} reads through the backdrop");
        }
    }

    private static (int R, int G, int B) Channels(uint p) => ((int)(p >> 16 & 0xFF), (int)(p >> 8 & 0xFF), (int)(p & 0xFF));
}
