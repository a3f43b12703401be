using Raylib_cs;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Outlined texts that stay the same from frame to frame, each drawn once into a layer of its own
/// and then put on screen in one pass. An outline is the text eight times over, shifted round it,
/// then the text itself: nine passes a software rasterizer fills pixel by pixel, where the layer is
/// one. The layer holds the nine passes as they cover each pixel (drawn the same way at the same
/// place within a pixel), blended as premultiplied colour, so it lays them on what is behind in one
/// step; only the rounding of that one step differs from the nine. A text is drawn in passes until
/// it has shown for some frames running (a clock's figures never get a layer each); then its layer is made.
/// </summary>
internal sealed class OutlinedTextLayers : IDisposable
{
    // GL blend factors and equation.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    private const uint ScissorTest = 0x0C11;
    // Layers not drawn for this many frames go; past this many pixels in all, the oldest go first.
    private const int KeepFrames = 120;
    private const long MostPixels = 4_000_000;
    private const int LargestSide = 2048;
    // Frames running a text shows in passes before it gets a layer.
    public const int StableFrames = 8;

    private readonly Dictionary<Key, Layer> layers = new();
    private readonly Dictionary<Key, (long Frame, int Running)> seen = new();
    private readonly List<Key> stale = new();
    private readonly unsafe delegate* unmanaged<uint, byte> isEnabled;
    private (Key Key, RenderTexture2D Target, int Margin)? making;
    private long frame;
    private long pixels;

    public unsafe OutlinedTextLayers()
    {
        isEnabled = (delegate* unmanaged<uint, byte>)GlFunctions.Find("glIsEnabled");
    }

    // Colours as numbers: a lookup every frame compares them without boxing.
    private readonly record struct Key(string Text, float Size, uint Color, uint Outline)
    {
        public Key(string text, float size, Color color, Color outline) : this(text, size, Packed(color), Packed(outline)) { }

        private static uint Packed(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
    }

    // Rows bottom-up, as the framebuffer it was drawn in left them. It is a render target only
    // when the copy out of one could not be made.
    private sealed class Layer(Texture2D texture, RenderTexture2D? target, int margin)
    {
        public Texture2D Texture { get; } = texture;
        public int Margin { get; } = margin;
        public long LastFrame { get; set; }
        public long Pixels => (long)Texture.Width * Texture.Height;

        public void Unload()
        {
            if (target is { } t) Raylib.UnloadRenderTexture(t);
            else Raylib.UnloadTexture(Texture);
        }
    }

    /// <summary>Once a frame, before any text: every so often the layers of texts no longer shown go.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (key, layer) in layers)
            if (frame - layer.LastFrame > KeepFrames) stale.Add(key);
        foreach (var key in stale) Drop(key);
        stale.Clear();
        foreach (var (key, last) in seen)
            if (frame - last.Frame > 1) stale.Add(key);
        foreach (var key in stale) seen.Remove(key);
        stale.Clear();
    }

    /// <summary>Draws the outlined text from its layer with the text's origin at <paramref name="position"/>, if it has one.</summary>
    public bool TryShow(string text, float size, Color color, Color outline, Vector2 position)
    {
        if (!layers.TryGetValue(new Key(text, size, color, outline), out var layer)) return false;
        layer.LastFrame = frame;
        Show(layer, position);
        return true;
    }

    /// <summary>
    /// Starts the text's layer once it has shown <see cref="StableFrames"/> frames running: draw its nine passes with the text's
    /// origin at <paramref name="origin"/>, then call <see cref="EndLayer"/>. False when it is drawn
    /// in passes on screen this frame (new, too big, or a layer cannot be made here).
    /// </summary>
    /// <param name="reach">Pixels the passes may reach beyond <paramref name="extent"/> on every side.</param>
    public bool BeginLayer(string text, float size, Color color, Color outline, Vector2 extent, int reach, out Vector2 origin)
    {
        origin = new Vector2(reach, reach);
        var key = new Key(text, size, color, outline);
        // Drawn twice in a frame counts once; a frame without it starts the count again.
        var running = !seen.TryGetValue(key, out var last) ? 1 : last.Frame == frame ? last.Running : last.Frame == frame - 1 ? last.Running + 1 : 1;
        seen[key] = (frame, running);
        if (running < StableFrames || making is not null || ScissorOn()) return false;
        var width = (int)MathF.Ceiling(extent.X) + 2 * reach;
        var height = (int)MathF.Ceiling(extent.Y) + 2 * reach;
        if (width <= 0 || height <= 0 || width > LargestSide || height > LargestSide) return false;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up, so the layer lays on in one step what the passes would.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        making = (key, target, reach);
        return true;
    }

    /// <summary>Ends the layer begun by <see cref="BeginLayer"/> and draws it with the text's origin at <paramref name="position"/>.</summary>
    public void EndLayer(Vector2 position)
    {
        if (making is not { } m) return;
        making = null;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var layer = Settled(m.Target, m.Margin);
        layer.LastFrame = frame;
        layers[m.Key] = layer;
        pixels += layer.Pixels;
        while (pixels > MostPixels && layers.Count > 1) Drop(Oldest(m.Key));
        Show(layer, position);
    }

    /// <summary>
    /// The layer's pixels copied into a plain texture, and the render target gone. Read from the
    /// render target it was drawn in, a layer made a software rasterizer stop and finish the frame in
    /// hand each time it showed, in about two runs of five.
    /// </summary>
    private static unsafe Layer Settled(RenderTexture2D target, int margin)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var copy = image.Data != null ? Raylib.LoadTextureFromImage(image) : default;
        Raylib.UnloadImage(image);
        if (copy.Id == 0) return new Layer(target.Texture, target, margin);
        Raylib.UnloadRenderTexture(target);
        Raylib.SetTextureFilter(copy, TextureFilter.Point);
        return new Layer(copy, null, margin);
    }

    private static void Show(Layer layer, Vector2 position)
    {
        var texture = layer.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A framebuffer's texture is upside down.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), position - new Vector2(layer.Margin, layer.Margin), Color.White);
        Raylib.EndBlendMode();
    }

    private unsafe bool ScissorOn() => isEnabled == null || isEnabled(ScissorTest) != 0;

    private Key Oldest(Key keep)
    {
        var oldest = keep;
        var at = long.MaxValue;
        foreach (var (key, layer) in layers)
            if (!key.Equals(keep) && layer.LastFrame < at)
            {
                at = layer.LastFrame;
                oldest = key;
            }
        return oldest;
    }

    private void Drop(Key key)
    {
        if (!layers.Remove(key, out var layer)) return;
        pixels -= layer.Pixels;
        layer.Unload();
    }

    public void Dispose()
    {
        foreach (var layer in layers.Values) layer.Unload();
        layers.Clear();
        pixels = 0;
    }
}
