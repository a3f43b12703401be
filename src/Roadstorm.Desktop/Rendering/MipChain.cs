using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// A texture's smaller levels made on the CPU, so uploading it needs no glGenerateMipmap: under
/// llvmpipe the first such call compiles Mesa's blit code, about 50 ms before the menu can show.
/// Each texel is the two-by-two block above it, mixed across and then down with llvmpipe's own
/// 8-bit halfway blend, so the levels come out as the driver's were, to the byte.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>
    /// The image (8-bit RGBA, both sides powers of two) with all its levels, in one buffer as raylib
    /// uploads them; null when it is not of that kind (the driver then makes the levels).
    /// </summary>
    public static Image? Build(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1 || image.Data == null
            || !IsPowerOfTwo(image.Width) || !IsPowerOfTwo(image.Height)) return null;
        var levels = Levels(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return null;
        var bytes = (long)image.Width * image.Height * 4;
        Buffer.MemoryCopy(image.Data, data, bytes, bytes);
        var source = data;
        for (int i = 1, w = image.Width, h = image.Height; i < levels; i++)
        {
            var target = source + (long)w * h * 4;
            Halve(source, w, h, target);
            source = target;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    /// <summary>The image with its levels in place of the image itself (freed), or the image as it is when they cannot be made here.</summary>
    public static Image WithLevels(Image image)
    {
        if (Build(image) is not { } levels) return image;
        Raylib.UnloadImage(image);
        return levels;
    }

    /// <summary>
    /// The image as a texture with every level: its own when it carries them, else the driver's.
    /// Needs the window's OpenGL context; the image is freed.
    /// </summary>
    public static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        var levels = image.Mipmaps;
        Raylib.UnloadImage(image);
        if (levels <= 1 && texture.Id != 0) Raylib.GenTextureMipmaps(ref texture);
        return texture;
    }

    /// <summary>Levels down to one texel: 1 + log2 of the longer side.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>Halfway between two 8-bit values as llvmpipe's linear filter blends them.</summary>
    public static int Mix(int a, int b) => a + (((b - a) * 128 + 128) >> 8);

    // One level from the one above it; a side already at one texel stays one (its pair is itself).
    private static void Halve(byte* source, int width, int height, byte* target)
    {
        var halfHeight = Math.Max(1, height / 2);
        // The first levels of a large atlas are most of the work, and their rows are independent.
        if (halfHeight >= 64) Parallel.For(0, halfHeight, y => HalveRow((byte*)(nint)source, width, height, (byte*)(nint)target, y));
        else for (var y = 0; y < halfHeight; y++) HalveRow(source, width, height, target, y);
    }

    private static void HalveRow(byte* source, int width, int height, byte* target, int y)
    {
        var halfWidth = Math.Max(1, width / 2);
        var top = source + (long)Math.Min(2 * y, height - 1) * width * 4;
        var bottom = source + (long)Math.Min(2 * y + 1, height - 1) * width * 4;
        var row = target + (long)y * halfWidth * 4;
        for (var x = 0; x < halfWidth; x++)
        {
            int left = Math.Min(2 * x, width - 1) * 4, right = Math.Min(2 * x + 1, width - 1) * 4;
            for (var c = 0; c < 4; c++)
                row[x * 4 + c] = (byte)Mix(Mix(top[left + c], top[right + c]), Mix(bottom[left + c], bottom[right + c]));
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
