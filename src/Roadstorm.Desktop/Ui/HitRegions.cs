namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The widgets of the last drawn frame that take the mouse, in draw order: buttons, and panels that
/// cover what lies under them. The topmost one under the pointer gets the click.
/// </summary>
public sealed class HitRegions
{
    private readonly List<(ScreenRect Rect, Button? Button)> regions = new();

    public void Clear() => regions.Clear();

    public void AddButton(Button button, ScreenRect rect) => regions.Add((rect, button));

    public void AddCover(ScreenRect rect) => regions.Add((rect, null));

    /// <summary>The button under the point, unless something drawn later covers it.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        for (var i = regions.Count - 1; i >= 0; i--)
        {
            var (rect, button) = regions[i];
            if (rect.Contains(point)) return button;
        }
        return null;
    }

    public int Count => regions.Count;

    /// <summary>Adds the rectangle of every region to <paramref name="into"/>.</summary>
    public void CopyRects(List<ScreenRect> into)
    {
        foreach (var (rect, _) in regions) into.Add(rect);
    }

    /// <summary>The buttons a click can reach (not covered at their centre by something drawn later), in draw order.</summary>
    public void Reachable(List<(Button Button, ScreenRect Rect)> into)
    {
        into.Clear();
        for (var i = 0; i < regions.Count; i++)
            if (regions[i].Button is { } button && ReferenceEquals(ButtonAt(regions[i].Rect.Center), button)) into.Add((button, regions[i].Rect));
    }
}
