using Raylib_cs;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The baked shadow must look like the two passes it replaces: black at the shadow's opacity, behind a white glyph.</summary>
public class InterfaceFontTests
{
    private const int Size = 16;

    /// <summary>A grey-alpha atlas of 16x16 with a fully covered 4x4 glyph at (4, 4), as raylib builds them.</summary>
    private static Image Atlas()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(255, 255, 255, 0));
        for (var y = 4; y < 8; y++)
        for (var x = 4; x < 8; x++)
            Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, 255));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        return image;
    }

    [Theory]
    [InlineData(5, 5, 255, 255)]   // inside the glyph: the glyph, white and opaque
    [InlineData(8, 8, 0, 140)]     // just past the glyph, under its moved copy: black at 0.55
    [InlineData(9, 9, 0, 140)]
    [InlineData(10, 10, 0, 0)]     // beyond the moved copy: nothing
    [InlineData(3, 3, 0, 0)]       // before the glyph: the shadow only falls down and right
    public void Each_pixel_below_is_the_glyph_over_its_shadow(int x, int y, int grey, int alpha)
    {
        var atlas = Atlas();
        var both = InterfaceFont.WithShadows(atlas, offset: 2f);
        try
        {
            Assert.Equal((Size, Size * 2), (both.Width, both.Height));
            var top = Raylib.GetImageColor(both, x, y);
            var plain = Raylib.GetImageColor(atlas, x, y);
            Assert.Equal(plain.A, top.A);
            var below = Raylib.GetImageColor(both, x, y + Size);
            Assert.InRange(below.A, alpha - 1, alpha + 1);
            if (alpha > 0) Assert.InRange(below.R, grey - 1, grey + 1);
        }
        finally
        {
            Raylib.UnloadImage(both);
            Raylib.UnloadImage(atlas);
        }
    }

    [Fact]
    public void A_shadow_between_pixels_blends_its_neighbours()
    {
        var atlas = Atlas();
        var both = InterfaceFont.WithShadows(atlas, offset: 4.5f);
        try
        {
            // Half of the moved glyph's edge covers (8, 5): half the shadow's opacity.
            var half = (int)MathF.Round(255 * 0.55f * 0.5f);
            Assert.InRange(Raylib.GetImageColor(both, 8, 5 + 4 + Size).A, half - 1, half + 1);
        }
        finally
        {
            Raylib.UnloadImage(both);
            Raylib.UnloadImage(atlas);
        }
    }
}
