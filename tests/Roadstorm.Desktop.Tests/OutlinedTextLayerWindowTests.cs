namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The main menu's outlined title and level, drawn in nine passes in the first frames and from
/// their layers once they have held still: the same text, the right way up, in the same place.
/// </summary>
public class OutlinedTextLayerWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    private const int Width = 1280, Height = 720;

    [WindowFact]
    public void The_menus_title_and_level_look_the_same_from_their_layers_as_in_nine_passes()
    {
        Assert.True(display.Name is not null, display.Problem);
        // Frame 3 is before any text has a layer; by frame 30 the title and the level have theirs.
        var passes = MenuShot(3);
        var layered = MenuShot(30);

        // The title's band and the level's line, above the turning car.
        foreach (var (name, left, top, width, height) in new[] { ("the title", 285, 122, 720, 110), ("the level", 490, 248, 300, 40) })
        {
            var ink = 0;
            var worst = 0;
            for (var y = top; y < top + height; y++)
                for (var x = left; x < left + width; x++)
                {
                    var (a, b) = (passes.Pixels[y * Width + x], layered.Pixels[y * Width + x]);
                    worst = Math.Max(worst, Math.Max(Math.Abs((int)(a >> 16 & 0xFF) - (int)(b >> 16 & 0xFF)),
                        Math.Max(Math.Abs((int)(a >> 8 & 0xFF) - (int)(b >> 8 & 0xFF)), Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF)))));
                    // The outline is near black: the text is there at all.
                    if ((b >> 16 & 0xFF) + (b >> 8 & 0xFF) + (b & 0xFF) < 90) ink++;
                }
            Assert.True(ink > width * height / 20, $"{name}: only {ink} pixels of outline from its layer");
            // One blend of the layer rounds where nine did: a level or two, never a shape.
            Assert.True(worst <= 2, $"{name}: a pixel differs by {worst} levels between the nine passes and the layer");
        }
    }

    private PngImage MenuShot(int frames)
    {
        var (image, _) = MenuScreenshot.Take(display.Name!, "1.0", frames, "7", Width, Height);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }
}
