namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The one rule for pops and banners over a run ("ROAD +1", "+1 BOX" and the like): a pop goes
/// where it asks to be unless that touches something the player reads (a HUD card, the health bar,
/// the mission hint, a control, or a pop placed before it); then it slides straight up or down to
/// the nearest spot that touches none of them. The interface draw tells it what to keep clear each
/// frame; anything drawn over the interface asks it for a place.
/// </summary>
public sealed class PopLayout
{
    private List<ScreenRect> current = new();
    private List<ScreenRect> last = new();
    // Pops placed this frame: never carried over, or a pop would slide away from its own last place.
    private readonly List<ScreenRect> pops = new();
    private float width = 1280f, height = 720f, scale = 1f;

    /// <summary>What is kept clear this frame so far.</summary>
    public IReadOnlyList<ScreenRect> KeptClear => current;

    /// <summary>A new frame of this size: what the last one kept clear still counts until it is drawn again.</summary>
    public void BeginFrame(float screenWidth, float screenHeight, float uiScale)
    {
        (last, current) = (current, last);
        current.Clear();
        pops.Clear();
        (width, height, scale) = (screenWidth, screenHeight, uiScale);
    }

    /// <summary>Something the player reads; a screen-wide backdrop does not count.</summary>
    public void KeepClear(in ScreenRect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.Width >= width * 0.95f && rect.Height >= height * 0.95f) return;
        current.Add(rect);
    }

    /// <summary>
    /// Where a pop that wants <paramref name="wanted"/> goes; the spot is kept clear for the pops
    /// after it. When no spot on the screen is free it stays where it wanted to be.
    /// </summary>
    public ScreenRect Place(in ScreenRect wanted)
    {
        var placed = wanted;
        if (Touches(wanted))
        {
            var step = MathF.Max(1f, 4f * scale);
            for (var shift = step; shift < height; shift += step)
            {
                var down = wanted with { Y = wanted.Y + shift };
                if (down.Y + down.Height <= height && !Touches(down)) { placed = down; break; }
                var up = wanted with { Y = wanted.Y - shift };
                if (up.Y >= 0 && !Touches(up)) { placed = up; break; }
            }
        }
        pops.Add(placed);
        return placed;
    }

    private bool Touches(in ScreenRect box) => Touches(box, current) || Touches(box, last) || Touches(box, pops);

    private static bool Touches(in ScreenRect box, List<ScreenRect> rects)
    {
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height) return true;
        }
        return false;
    }
}
