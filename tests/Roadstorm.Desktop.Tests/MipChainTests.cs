/*
 * Pins down the mip levels MipChain builds on the CPU: the rounding of one blend, the layout and
 * contents of a whole chain, the images it declines and the level count. Make supplies small
 * source images in unmanaged memory, which each test frees itself, along with any chain Build
 * returns.
 */
using Raylib_cs;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

public unsafe class MipChainTests
{
    /// <summary>
    /// Covers all 65,536 byte pairs: 0 and 1 give 1, and 255 and 255 give 511 / 2 = 255, still a
    /// byte.
    /// </summary>
    [Fact]
    public void Two_values_blend_halfway_rounding_up_as_the_driver_does()
    {
        for (var a = 0; a < 256; a++)
            for (var b = 0; b < 256; b++)
                Assert.Equal((a + b + 1) / 2, MipChain.Mix(a, b));
    }

    [Fact]
    public void Every_level_follows_the_one_above_across_then_down_in_one_buffer()
    {
        // 4x2 texels, red only; each level's texel mixes its block across, then the two rows.
        byte[] red = [0, 1, 200, 201, 0, 0, 50, 90];
        var image = Make(4, 2, (x, y) => new Color(red[y * 4 + x], (byte)(x * 60), (byte)255, (byte)(y * 255)));
        var built = MipChain.Build(image);
        // Freed before the checks, so the chain has to stand in a buffer of its own.
        Raylib.MemFree(image.Data);

        Assert.NotNull(built);
        var levels = built.Value;
        Assert.Equal((4, 2, 3), (levels.Width, levels.Height, levels.Mipmaps));
        var texels = new ReadOnlySpan<Color>(levels.Data, 4 * 2 + 2 * 1 + 1);
        Assert.Equal(red, texels[..8].ToArray().Select(c => c.R));
        // Across: (0,1) -> 1 and (0,0) -> 0, then down: (1,0) -> 1, where a plain average of four would round to 0.
        Assert.Equal(new Color(1, 30, 255, 128), texels[8]);
        // Red: (200,201) -> 201 and (50,90) -> 70, then (201,70) -> 136. Alpha: 0 above 255 gives
        // 128.
        Assert.Equal(new Color(136, 150, 255, 128), texels[9]);
        // The level above is 2x1, so there is only a blend across: (1 + 136 + 1) / 2 = 69.
        Assert.Equal(new Color(69, 90, 255, 128), texels[10]);
        Raylib.MemFree(levels.Data);
    }

    /// <summary>
    /// In turn: 6 halves to an odd 3, 3 is odd already, the format has no alpha, and the image
    /// already claims three levels.
    /// </summary>
    [Theory]
    [InlineData(6, 4, PixelFormat.UncompressedR8G8B8A8, 1)]
    [InlineData(4, 3, PixelFormat.UncompressedR8G8B8A8, 1)]
    [InlineData(4, 4, PixelFormat.UncompressedR8G8B8, 1)]
    [InlineData(4, 4, PixelFormat.UncompressedR8G8B8A8, 3)]
    public void Images_it_cannot_halve_exactly_are_left_to_the_driver(int width, int height, PixelFormat format, int mipmaps)
    {
        var image = Make(width, height, (_, _) => new Color(9, 9, 9, 9));
        image.Format = format;
        image.Mipmaps = mipmaps;
        Assert.Null(MipChain.Build(image));
        Raylib.MemFree(image.Data);
    }

    /// <summary>
    /// The longer side decides: 512 halves nine times to reach 1, which makes ten levels with the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(512, 128, 10)]
    [InlineData(1024, 2048, 12)]
    public void Levels_go_down_to_one_texel(int width, int height, int expected) =>
        Assert.Equal(expected, MipChain.Levels(width, height));

    private static Image Make(int width, int height, Func<int, int, Color> at)
    {
        var data = (Color*)Raylib.MemAlloc((uint)(width * height * 4));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) data[y * width + x] = at(x, y);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
