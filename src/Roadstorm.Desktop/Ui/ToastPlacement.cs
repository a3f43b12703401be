namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Where a toast goes: the lowest strip of the screen that touches no panel or control on it (a
/// screen-wide dimming backdrop does not count, nor what it dims), trying the full-size toast first,
/// then slimmer ones.
/// </summary>
public static class ToastPlacement
{
    private static readonly (float Height, float Font)[] Sizes = [(54f, 22f), (26f, 15f), (18f, 13f)];

    public static (ScreenRect Box, float FontSize) Find(float width, float height, float scale, IReadOnlyList<ScreenRect> avoid)
    {
        var x = width * 0.1f;
        var w = width * 0.8f;
        var first = AfterLastBackdrop(width, height, avoid);
        foreach (var (h, font) in Sizes)
        {
            var boxHeight = h * scale;
            for (var y = height - boxHeight - 36f * scale; y >= 2f * scale; y -= 4f * scale)
            {
                var box = new ScreenRect(x, y, w, boxHeight);
                if (!Touches(box, width, height, avoid, first)) return (box, font * scale);
            }
        }
        // Nowhere is free: the slim toast at the top edge.
        return (new ScreenRect(x, 2f * scale, w, Sizes[^1].Height * scale), Sizes[^1].Font * scale);
    }

    // The regions come in draw order: what lies under a screen-wide backdrop is dimmed out of play.
    private static int AfterLastBackdrop(float width, float height, IReadOnlyList<ScreenRect> avoid)
    {
        for (var i = avoid.Count - 1; i >= 0; i--)
            if (IsBackdrop(avoid[i], width, height)) return i + 1;
        return 0;
    }

    private static bool IsBackdrop(in ScreenRect r, float width, float height) => r.Width >= width * 0.95f && r.Height >= height * 0.95f;

    private static bool Touches(in ScreenRect box, float width, float height, IReadOnlyList<ScreenRect> avoid, int first)
    {
        for (var i = first; i < avoid.Count; i++)
        {
            var r = avoid[i];
            if (IsBackdrop(r, width, height)) continue;
            if (box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height) return true;
        }
        return false;
    }
}
