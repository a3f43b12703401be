namespace Roadstorm.Desktop.Tests;

/// <summary>The 3D view drawn at a share of the window and stretched onto it, against the view drawn at full size.</summary>
public class RenderScaleWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 960, Height = 540;

    [WindowFact]
    public void A_view_drawn_at_half_size_fills_the_window_the_right_way_up()
    {
        Assert.True(display.Name is not null, display.Problem);
        var full = MenuShot("1.0");
        var half = MenuShot("0.5");

        // The main menu's left edge shows only the world: sky at the top, road lower down (above
        // the host's buttons in the bottom corner).
        var (skyFull, roadFull) = (Mean(full, 0.02, 0.2), Mean(full, 0.5, 0.7));
        var (skyHalf, roadHalf) = (Mean(half, 0.02, 0.2), Mean(half, 0.5, 0.7));
        Assert.True(Distance(skyFull, roadFull) > 40, $"sky {skyFull} and road {roadFull} look alike at full size");
        Assert.True(Distance(skyFull, skyHalf) < 16, $"sky {skyFull} at full size, {skyHalf} at half");
        Assert.True(Distance(roadFull, roadHalf) < 16, $"road {roadFull} at full size, {roadHalf} at half");

        // The sky is drawn behind the world where nothing covers it: a gradient, not the flat fog colour.
        foreach (var (shot, name) in new[] { (full, "full size"), (half, "half size") })
        {
            var (zenith, horizon) = (Mean(shot, 0.01, 0.06), Mean(shot, 0.22, 0.27));
            Assert.True(Distance(zenith, horizon) > 20, $"at {name} the sky's top {zenith} and its band above the horizon {horizon} look alike");
        }
    }

    private PngImage MenuShot(string scale)
    {
        var (image, log) = MenuScreenshot.Take(display.Name!, scale, 240, "3", Width, Height);
        Assert.Contains(log, l => l.Contains($"render scale {scale}", StringComparison.Ordinal));
        return image;
    }

    // The mean colour of the left seventh of the picture between two shares of its height.
    private static (double R, double G, double B) Mean(PngImage image, double from, double to)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)(from * image.Height); y < (int)(to * image.Height); y++)
            for (var x = 0; x < image.Width / 7; x++)
            {
                var p = image.Pixels[y * image.Width + x];
                r += p >> 16 & 0xFF;
                g += p >> 8 & 0xFF;
                b += p & 0xFF;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
