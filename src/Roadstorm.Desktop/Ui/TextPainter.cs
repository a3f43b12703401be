using System.Text;
using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Draws text in a rectangle: wrapped at word boundaries to its width, shrunk when it still does not
/// fit, aligned left, centre or right and centred vertically. Layouts are cached per text and size.
/// Every size asked for is multiplied by the player's text size, and no text is drawn smaller than
/// <see cref="MinimumSize"/>, shrunk to fit or not.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    private const float LineHeight = 1.18f;
    private const int LayoutLimit = 1024;

    private readonly NativeText native = new();
    private readonly OutlinedTextLayers outlined = new();
    private readonly Dictionary<(string Text, int Width, int Height, int Size), Layout> layouts = new();
    private readonly Font font;
    private readonly Font? shadowed;

    public TextPainter(InterfaceFont font)
    {
        this.font = font.Plain;
        shadowed = font.Shadowed;
        CapShare = CapShareOf(font.Plain);
    }

    /// <summary>The player's text size as a factor (1, 1.25, 1.5).</summary>
    public float TextScale
    {
        get => textScale;
        set => Change(ref textScale, value);
    }

    private float textScale = 1f;
    private float minimumSize;

    // The layouts were fitted under the old sizes.
    private void Change(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        layouts.Clear();
    }

    /// <summary>The smallest size any text is drawn at, in pixels (see <see cref="SizeForCapHeight"/>).</summary>
    public float MinimumSize
    {
        get => minimumSize;
        set => Change(ref minimumSize, value);
    }

    /// <summary>The cap height, in pixels, of the smallest text drawn since <see cref="BeginFrame"/>, and that text.</summary>
    public float SmallestCapHeight { get; private set; } = float.MaxValue;
    public string SmallestText { get; private set; } = "";

    /// <summary>Starts a frame's count of the smallest text.</summary>
    public void BeginFrame()
    {
        outlined.BeginFrame();
        SmallestCapHeight = float.MaxValue;
        SmallestText = "";
    }

    /// <summary>A capital's height as a share of the font size, measured on the loaded font's "H".</summary>
    public float CapShare { get; }

    /// <summary>The font size whose capitals stand <paramref name="pixels"/> tall.</summary>
    public float SizeForCapHeight(float pixels) => pixels / CapShare;

    /// <summary>The size a text asked at <paramref name="size"/> is drawn at before any shrinking to fit.</summary>
    public float Effective(float size) => MathF.Max(size * TextScale, MinimumSize);

    private static float CapShareOf(Font font)
    {
        if (font.BaseSize <= 0 || font.GlyphCount <= 0) return 0.7f;
        var h = Raylib.GetGlyphAtlasRec(font, 'H').Height;
        return h > 0 ? h / font.BaseSize : 0.7f;
    }

    private readonly record struct Layout(string Text, float Size, Vector2 Extent);

    public static float Spacing(float size) => size * 0.02f;

    public void Draw(string text, ScreenRect rect, float size, TextAlign align, Color color, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var layout = LayoutFor(text, rect, Effective(size));
        var placed = Place(layout, rect, align);
        var position = new Vector2(MathF.Round(placed.X), MathF.Round(placed.Y));
        Note(layout, text);
        Raylib.SetTextLineSpacing((int)(layout.Size * LineHeight));
        var p = native.Get(layout.Text);
        if (shadow)
        {
            var offset = layout.Size * InterfaceFont.ShadowOffsetShare;
            // The baked shadow scales with the text; below a pixel it would be lost, so small text keeps a drawn one.
            if (shadowed is { } baked && offset >= 1f)
            {
                Raylib.DrawTextEx(baked, p, position, layout.Size, Spacing(layout.Size), color);
                return;
            }
            offset = MathF.Max(1f, offset);
            Raylib.DrawTextEx(font, p, position + new Vector2(offset, offset), layout.Size, Spacing(layout.Size), new Color(0, 0, 0, (int)(color.A * InterfaceFont.ShadowOpacity)));
        }
        Raylib.DrawTextEx(font, p, position, layout.Size, Spacing(layout.Size), color);
    }

    /// <summary>Draws the text with a thin outline all round, for text with nothing behind it but the 3D view.</summary>
    public void DrawOutlined(string text, ScreenRect rect, float size, TextAlign align, Color color, Color outline)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return;
        var layout = LayoutFor(text, rect, Effective(size));
        var placed = Place(layout, rect, align);
        var position = new Vector2(MathF.Round(placed.X), MathF.Round(placed.Y));
        Raylib.SetTextLineSpacing((int)(layout.Size * LineHeight));
        var p = native.Get(layout.Text);
        var w = MathF.Max(1f, MathF.Round(layout.Size * 0.06f));
        Note(layout, text);
        if (outlined.TryShow(layout.Text, layout.Size, color, outline, position)) return;
        // The glyphs' quads reach past the measured text by their padding, the outline by its width.
        var reach = (int)w + (int)MathF.Ceiling(layout.Size * 0.25f) + 2;
        if (outlined.BeginLayer(layout.Text, layout.Size, color, outline, layout.Extent, reach, out var origin))
        {
            DrawOutlinePasses(p, origin, layout.Size, w, color, outline);
            outlined.EndLayer(position);
            return;
        }
        DrawOutlinePasses(p, position, layout.Size, w, color, outline);
    }

    private void DrawOutlinePasses(sbyte* p, Vector2 position, float size, float w, Color color, Color outline)
    {
        for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, p, position + new Vector2(dx * w, dy * w), size, Spacing(size), outline);
        Raylib.DrawTextEx(font, p, position, size, Spacing(size), color);
    }

    private void Note(Layout layout, string text)
    {
        if (layout.Size * CapShare >= SmallestCapHeight) return;
        SmallestCapHeight = layout.Size * CapShare;
        SmallestText = text;
    }

    /// <summary>Where <see cref="Draw"/> puts the text's ink box inside <paramref name="rect"/>.</summary>
    public ScreenRect Bounds(string text, ScreenRect rect, float size, TextAlign align)
    {
        if (string.IsNullOrEmpty(text) || size < 1f) return default;
        var layout = LayoutFor(text, rect, Effective(size));
        return Place(layout, rect, align);
    }

    // The ink box of a laid-out text in its rect: aligned across, centred down.
    private static ScreenRect Place(Layout layout, ScreenRect rect, TextAlign align)
    {
        var x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - layout.Extent.X,
            _ => rect.X + (rect.Width - layout.Extent.X) / 2f,
        };
        return new ScreenRect(x, rect.Y + (rect.Height - layout.Extent.Y) / 2f, layout.Extent.X, layout.Extent.Y);
    }

    /// <summary>The extent of a text asked at <paramref name="size"/>, as it is drawn when it fits.</summary>
    public Vector2 Measure(string text, float size) => MeasureAt(text, Effective(size));

    private Vector2 MeasureAt(string text, float size)
    {
        Raylib.SetTextLineSpacing((int)(size * LineHeight));
        return Raylib.MeasureTextEx(font, native.Get(text), size, Spacing(size));
    }

    private Layout LayoutFor(string text, ScreenRect rect, float size)
    {
        // Size is keyed in quarter units: 20.1 and 20.2 both give 80 and share whichever layout
        // was made first.
        var key = (text, (int)rect.Width, (int)rect.Height, (int)(size * 4));
        if (layouts.TryGetValue(key, out var layout)) return layout;
        if (layouts.Count >= LayoutLimit) layouts.Clear();
        layout = Fit(text, rect, size);
        layouts[key] = layout;
        return layout;
    }

    private Layout Fit(string text, ScreenRect rect, float size)
    {
        var minimum = MathF.Max(size * 0.55f, MinimumSize);
        while (true)
        {
            var wrapped = Wrap(text, rect.Width, size);
            var extent = MeasureAt(wrapped, size);
            var fits = extent.X <= rect.Width * 1.02f && extent.Y <= rect.Height * 1.25f;
            if (fits || size <= minimum || rect.Width <= 0) return new Layout(wrapped, size, extent);
            size = MathF.Max(size * 0.92f, minimum);
        }
    }

    private string Wrap(string text, float width, float size)
    {
        if (width <= 0 || MeasureAt(text, size).X <= width) return text;
        var result = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureAt(candidate, size).X > width)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            result.Append(line);
        }
        return result.ToString();
    }

    public void Dispose()
    {
        outlined.Dispose();
        native.Dispose();
    }
}
