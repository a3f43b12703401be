using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Draws the scene's interface: walks each interface root depth-first so later siblings land on
/// top, lays every widget out from the 1280x720 reference frame, and records where the buttons are
/// for the mouse.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly TextPainter text;

    private readonly bool sharesFontTexture;

    public UiRenderer(InterfaceFont font)
    {
        text = new TextPainter(font);
        sharesFontTexture = ShareFontTexture(font.Plain);
    }

    /// <summary>
    /// raylib leaves a small white square in the corner of a font atlas it builds. Shapes drawn from
    /// it use the font's texture, so panels, buttons and text reach OpenGL in a few large batches
    /// instead of one draw call at every change between a shape and a text.
    /// </summary>
    private static bool ShareFontTexture(Font font)
    {
        var texture = font.Texture;
        if (texture.Id == 0 || texture.Width < 4 || texture.Height < 4) return false;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            for (var y = texture.Height - 3; y < texture.Height; y++)
            for (var x = texture.Width - 3; x < texture.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Raylib.SetShapesTexture(texture, new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1));
        return true;
    }

    public HitRegions Regions { get; } = new();

    public TextPainter Text => text;

    /// <summary>Keys or a pad play: the run's on-screen driving buttons (GO, BRAKE, FIRE) are neither drawn nor clicked.</summary>
    public bool HideTouchButtons { get; set; }

    /// <summary>How many touch buttons the last frame left out (the run's controls were up).</summary>
    public int TouchButtonsHidden { get; private set; }

    /// <summary>Texts the host puts in place of a label's (one that names an input), by the label's object name; null keeps the game's.</summary>
    public Func<GameObject, string?>? LabelText { get; set; }

    private static bool IsTouchButton(GameObject obj) =>
        obj.Name is RunControls.Accelerate or RunControls.Brake or RunControls.Fire && obj.Get<Button>() is not null;

    /// <summary>Draws the host's pictures into picture slots; without it, or without the picture, the slot's stand-in shows.</summary>
    public IPictureSource? Pictures { get; set; }

    /// <summary>A panel coming in, and how far (0 to 1): it rises into place as it fades in.</summary>
    public (GameObject? Panel, float Progress) Arriving { get; set; }

    // The opacity of what is being drawn: below 1 inside an arriving panel.
    private float alpha = 1f;
    // Inside a pop: what it draws is not something to keep clear of pops.
    private bool inPop;

    /// <summary>The game's own pops, placed by the pop rule rather than where the scene put them.</summary>
    private static readonly HashSet<string> GamePops = ["LapAnim"];

    /// <summary>Where pops go this frame: the interface tells it what the player reads.</summary>
    public PopLayout Pops { get; } = new();

    /// <param name="pointer">Mouse position; <paramref name="held"/> is the button the mouse holds down.</param>
    public void Draw(GameRuntime runtime, int width, int height, Vector2 pointer, Button? held)
    {
        Regions.Clear();
        TouchButtonsHidden = 0;
        backed = false;
        var scale = UiLayout.Scale(width, height);
        Pops.BeginFrame(width, height, scale);
        var screen = new ScreenRect(0, 0, width, height);
        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Get<UiRect>() is null || !root.ActiveSelf || !root.IsAlive()) continue;
            Walk(root, screen, scale, pointer, held);
        }
    }

    private void Walk(GameObject obj, ScreenRect parent, float scale, Vector2 pointer, Button? held)
    {
        if (HideTouchButtons && IsTouchButton(obj))
        {
            TouchButtonsHidden++;
            return;
        }
        var rect = obj.Get<UiRect>() is { } r ? UiLayout.Place(r, parent, scale) : parent;
        var outer = alpha;
        var outerPop = inPop;
        if (!inPop && GamePops.Contains(obj.Name))
        {
            rect = Pops.Place(rect);
            inPop = true;
        }
        if (ReferenceEquals(obj, Arriving.Panel) && Arriving.Progress < 1f)
        {
            var p = Math.Clamp(Arriving.Progress, 0f, 1f);
            var ease = 1f - (1f - p) * (1f - p);
            alpha = outer * ease;
            rect = new ScreenRect(rect.X, rect.Y + (1f - ease) * 48f * scale, rect.Width, rect.Height);
        }
        var outerBacked = backed;
        WalkPlaced(obj, rect, scale, pointer, held);
        alpha = outer;
        inPop = outerPop;
        backed = outerBacked;
    }

    private void WalkPlaced(GameObject obj, ScreenRect rect, float scale, Vector2 pointer, Button? held)
    {
        if (Pictures is { } pictures && obj.Get<PictureSlot>() is { } slot && pictures.Draw(slot.Key, rect))
        {
            // The stand-in is not drawn, but its panels still take the mouse, so the picture changes
            // nothing of what a click or a hover reaches.
            CoverLike(obj, rect, scale);
            return;
        }
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Panel panel:
                    DrawPanel(panel, rect, scale);
                    backed |= panel.Color.A >= BackingAlpha;
                    break;
                case FillImage fill: DrawFill(fill, rect, scale); break;
                case Button button:
                    DrawButton(button, rect, scale, pointer, held);
                    backed = true;
                    break;
                case TextLabel label:
                    var shown = LabelText?.Invoke(obj) ?? label.Text;
                    if (!inPop && shown.Length > 0) Pops.KeepClear(text.Bounds(shown, rect, label.FontSize * scale, label.Align));
                    // Straight over the 3D view a label gets an outline, so it reads on the sky as on the road.
                    if (backed) text.Draw(shown, rect, label.FontSize * scale, label.Align, Faded(label.Color), label.Shadow);
                    else text.DrawOutlined(shown, rect, label.FontSize * scale, label.Align, Faded(label.Color), Faded(Outline));
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) Walk(children[i], rect, scale, pointer, held);
    }

    // Whether what is drawn now lies on a panel or a button of its own (no outline needed).
    private bool backed;
    private const int BackingAlpha = 120;
    private static readonly Rgba Outline = new(0, 0, 0, 220);

    private void CoverLike(GameObject obj, ScreenRect rect, float scale)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var place = child.Get<UiRect>() is { } r ? UiLayout.Place(r, rect, scale) : rect;
            if (child.Get<Panel>() is { Color.A: >= 60 }) Regions.AddCover(place);
            CoverLike(child, place, scale);
        }
    }

    private void DrawPanel(Panel panel, ScreenRect rect, float scale)
    {
        if (panel.Color.A > 0)
        {
            DrawRounded(rect, panel.CornerRadius * scale, Faded(panel.Color));
            if (!inPop) Pops.KeepClear(rect);
            // Anything but a faint tint stops clicks reaching what lies under it.
            if (panel.Color.A >= 60) Regions.AddCover(rect);
        }
        if (panel.Border.A > 0)
        {
            var r = Rect(rect);
            var roundness = Roundness(rect, panel.CornerRadius * scale);
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, MathF.Max(1f, 2f * scale), Faded(panel.Border));
        }
    }

    private void DrawFill(FillImage fill, ScreenRect rect, float scale)
    {
        var radius = MathF.Min(rect.Height * 0.5f, 6f * scale);
        DrawRounded(rect, radius, Faded(fill.Background));
        Pops.KeepClear(rect);
        if (fill.FillAmount <= 0f) return;
        var inset = MathF.Min(2f * scale, rect.Height * 0.2f);
        var inner = new ScreenRect(rect.X + inset, rect.Y + inset, (rect.Width - inset * 2) * fill.FillAmount, rect.Height - inset * 2);
        if (inner.Width >= 1f) DrawRounded(inner, MathF.Max(radius - inset, 0), Faded(fill.Color));
    }

    private void DrawButton(Button button, ScreenRect rect, float scale, Vector2 pointer, Button? held)
    {
        Regions.AddButton(button, rect);
        Pops.KeepClear(rect);
        var hover = rect.Contains(pointer);
        var pressed = button.IsHeld || ReferenceEquals(button, held);
        var face = Faded(button.Color);
        if (pressed) face = Shade(face, 0.72f);
        else if (hover) face = Lighten(face, 0.22f);
        var radius = MathF.Min(rect.Height * 0.3f, 14f * scale);
        var drop = pressed ? 0f : MathF.Max(1f, 4f * scale);
        var body = new ScreenRect(rect.X, rect.Y + (pressed ? drop * 0.5f + 2f * scale : 0), rect.Width, rect.Height - drop);
        if (drop > 0) DrawRounded(new ScreenRect(rect.X, rect.Y + drop, rect.Width, rect.Height - drop), radius, Shade(face, 0.55f));
        DrawRounded(body, radius, face);
        if (hover && !pressed)
            Raylib.DrawRectangleRoundedLinesEx(Rect(body), Roundness(body, radius), 8, MathF.Max(1f, 2f * scale), Faded(new Rgba(255, 255, 255, 150)));
        var inner = new ScreenRect(body.X + 6f * scale, body.Y, body.Width - 12f * scale, body.Height);
        text.Draw(button.Label, inner, button.FontSize * scale, TextAlign.Center, Faded(button.TextColor), shadow: true);
    }

    private Color Faded(Rgba c) => alpha >= 1f ? ToColor(c) : new Color(c.R, c.G, c.B, (byte)(c.A * alpha));

    public static void DrawRounded(ScreenRect rect, float radius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (radius < 0.5f) Raylib.DrawRectangleRec(Rect(rect), color);
        else Raylib.DrawRectangleRounded(Rect(rect), Roundness(rect, radius), 8, color);
    }

    private static float Roundness(ScreenRect rect, float radius) =>
        Math.Clamp(radius * 2f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);

    public static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public static Color Lighten(Color c, float f) =>
        new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    public void Dispose()
    {
        // Back to raylib's own white pixel before the font goes.
        if (sharesFontTexture) Raylib.SetShapesTexture(default, default);
        text.Dispose();
    }
}
