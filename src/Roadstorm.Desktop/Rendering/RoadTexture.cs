using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The paint of the road, generated: dashed lines between the four lanes, solid edge stripes and a
/// little grain. Alpha is the amount of paint; red is grain. One repeat covers the road's width and
/// <see cref="WorldShader.RoadTextureLength"/> units of its length.
/// </summary>
public static class RoadTexture
{
    private const int Width = 512;
    private const int Height = 128;
    private const float HalfWidth = 74f;
    private static readonly float[] LaneLines = [-34f, -2f, 32f];

    public static Texture2D Create()
    {
        var image = Raylib.GenImageColor(Width, Height, new Color(128, 0, 0, 0));
        var grain = new Random(7);
        for (var py = 0; py < Height; py++)
        {
            var along = (py + 0.5f) / Height;
            for (var px = 0; px < Width; px++)
            {
                var x = -HalfWidth + 2 * HalfWidth * (px + 0.5f) / Width;
                var paint = PaintAt(x, along);
                var g = (byte)(110 + grain.Next(36));
                Raylib.ImageDrawPixel(ref image, px, py, new Color(g, (byte)0, (byte)0, (byte)(paint * 255)));
            }
        }
        var texture = MipChain.Upload(MipChain.WithLevels(image));
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>How much paint is at a point across the road, at a fraction along one repeat.</summary>
    public static float PaintAt(float x, float along)
    {
        var edge = HalfWidth - 4f;
        if (MathF.Abs(MathF.Abs(x) - edge) < 1.1f) return 1f;
        if (along < 0.5f)
            foreach (var line in LaneLines)
                if (MathF.Abs(x - line) < 0.8f) return 0.95f;
        return 0f;
    }
}
