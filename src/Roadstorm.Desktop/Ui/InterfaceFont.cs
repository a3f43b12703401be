using System.Runtime.InteropServices;
using Raylib_cs;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The interface font twice in one texture: the plain glyphs, and below them the same glyphs with
/// their drop shadow baked in, so a shadowed text is one pass of glyphs instead of two (a software
/// rasterizer pays for every pixel of both). One texture keeps text and panels in the same batches.
/// </summary>
public sealed unsafe class InterfaceFont : IDisposable
{
    /// <summary>The shadow's offset as a share of the text's size, and its opacity against the text's.</summary>
    public const float ShadowOffsetShare = 0.06f;
    public const float ShadowOpacity = 0.55f;

    // Room around each glyph for its shadow (and for the mipmaps not to bleed).
    private const int GlyphPadding = 6;

    private readonly bool owned;
    private Rectangle* shadowedRecs;

    private InterfaceFont(Font plain, Font? shadowed, bool owned)
    {
        Plain = plain;
        Shadowed = shadowed;
        this.owned = owned;
        if (shadowed is { } s) shadowedRecs = s.Recs;
    }

    public Font Plain { get; }

    /// <summary>The glyphs with their shadows, drawn where the plain ones would be; null for raylib's own font.</summary>
    public Font? Shadowed { get; }

    /// <summary>raylib's built-in font, which has no shadowed copy and is not ours to unload.</summary>
    public static InterfaceFont BuiltIn() => new(Raylib.GetFontDefault(), null, owned: false);

    /// <summary>Loads a TrueType file at <paramref name="size"/> pixels, or null when it does not load as a font.</summary>
    public static InterfaceFont? Load(string path, int size, int[] codepoints, int leastGlyphs) =>
        Prepare(path, size, codepoints, leastGlyphs) is { } prepared ? Upload(prepared) : null;

    /// <summary>
    /// The part of loading that needs no OpenGL, so it may run on another thread: the file's glyphs
    /// and their atlas with the shadows under it. Null when the file does not load as a font.
    /// </summary>
    public static Prepared? Prepare(string path, int size, int[] codepoints, int leastGlyphs)
    {
        if (codepoints.Length < leastGlyphs) return null;
        byte[] bytes;
        try
        {
            // Checked again as it is read: the file may have been swapped for a FIFO since it was picked.
            bytes = RegularFile.ReadAllBytes(path, FontLibrary.MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        var plain = new Font
        {
            BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs,
        };
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFont(plain);
            return null;
        }
        var both = WithShadows(atlas, size * ShadowOffsetShare);
        Raylib.UnloadImage(atlas);
        return new Prepared(plain, MipChain.WithLevels(both));
    }

    /// <summary>A prepared font into its texture (on the window's thread); null when OpenGL would not take it.</summary>
    public static InterfaceFont? Upload(Prepared prepared)
    {
        var plain = prepared.Font;
        plain.Texture = MipChain.Upload(prepared.Atlas);
        if (plain.Texture.Id == 0 || !Raylib.IsFontValid(plain))
        {
            Raylib.UnloadFont(plain);
            return null;
        }
        Raylib.SetTextureFilter(plain.Texture, TextureFilter.Trilinear);

        var count = plain.GlyphCount;
        var shadowed = plain;
        shadowed.Recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        var half = plain.Texture.Height / 2;
        for (var i = 0; i < count; i++)
        {
            var r = plain.Recs[i];
            shadowed.Recs[i] = new Rectangle(r.X, r.Y + half, r.Width, r.Height);
        }
        return new InterfaceFont(plain, shadowed, owned: true);
    }

    /// <summary>A font's glyphs and its atlas (with the shadows, and its smaller levels), not yet a texture.</summary>
    public sealed class Prepared(Font font, Image atlas)
    {
        public Font Font { get; } = font;
        public Image Atlas { get; } = atlas;
    }

    /// <summary>
    /// The atlas on top, and under it each pixel as the glyph over its shadow: the shadow is the
    /// glyph's coverage moved down and right by <paramref name="offset"/>, black, at the shadow's
    /// opacity. White where the glyph is, so the text's colour still tints it.
    /// </summary>
    internal static Image WithShadows(Image atlas, float offset)
    {
        var width = atlas.Width;
        var height = atlas.Height;
        var colors = Raylib.LoadImageColors(atlas);
        var coverage = new byte[width * height];
        for (var i = 0; i < coverage.Length; i++) coverage[i] = colors[i].A;
        Raylib.UnloadImageColors(colors);

        var both = Raylib.GenImageColor(width, height * 2, new Color(255, 255, 255, 0));
        var pixels = (Color*)both.Data;
        for (var i = 0; i < coverage.Length; i++) pixels[i] = new Color((byte)255, (byte)255, (byte)255, coverage[i]);
        var shadowed = (nint)(pixels + coverage.Length);
        // Rows are independent; this is most of the font's making, which the menu waits for.
        Parallel.For(0, height, y => ShadowRow((Color*)shadowed, coverage, width, height, y, offset));
        return both;
    }

    private static void ShadowRow(Color* shadowed, byte[] coverage, int width, int height, int y, float offset)
    {
        for (var x = 0; x < width; x++)
        {
            var glyph = coverage[y * width + x] / 255f;
            var shadow = Sample(coverage, width, height, x - offset, y - offset) * ShadowOpacity;
            var alpha = glyph + shadow * (1f - glyph);
            var white = alpha > 0f ? glyph / alpha : 0f;
            var g = (byte)MathF.Round(white * 255f);
            shadowed[y * width + x] = new Color(g, g, g, (byte)MathF.Round(alpha * 255f));
        }
    }

    /// <summary>Coverage at a point between pixels, read bilinearly; nothing outside the atlas.</summary>
    private static float Sample(byte[] coverage, int width, int height, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        float At(int px, int py) => px < 0 || py < 0 || px >= width || py >= height ? 0f : coverage[py * width + px] / 255f;
        var top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        var bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    public void Dispose()
    {
        if (!owned) return;
        Raylib.UnloadFont(Plain);
        if (shadowedRecs != null) NativeMemory.Free(shadowedRecs);
        shadowedRecs = null;
    }
}
