namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The widgets of the last drawn frame that take the mouse, in draw order: buttons, and panels that
/// cover what lies under them, and the host's own buttons drawn among them. The topmost one under
/// the pointer gets the click.
/// </summary>
public sealed class HitRegions
{
    private readonly List<(ScreenRect Rect, Button? Button, HostControl? Host)> regions = new();

    public void Clear() => regions.Clear();

    public void AddButton(Button button, ScreenRect rect) => regions.Add((rect, button, null));

    public void AddCover(ScreenRect rect) => regions.Add((rect, null, null));

    /// <summary>A host button: it covers the game's controls under it and takes the focus like them.</summary>
    public void AddHost(HostControl control, ScreenRect rect) => regions.Add((rect, null, control));

    /// <summary>The game's button under the point, unless something drawn later covers it.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        for (var i = regions.Count - 1; i >= 0; i--)
        {
            var (rect, button, _) = regions[i];
            if (rect.Contains(point)) return button;
        }
        return null;
    }

    /// <summary>The host button under the point, unless something drawn later covers it.</summary>
    public HostControl? HostAt(Vector2 point)
    {
        for (var i = regions.Count - 1; i >= 0; i--)
        {
            var (rect, _, host) = regions[i];
            if (rect.Contains(point)) return host;
        }
        return null;
    }

    /// <summary>The game's button of this name is on screen and nothing covers its middle.</summary>
    public bool IsReachable(string name)
    {
        for (var i = 0; i < regions.Count; i++)
            if (regions[i].Button is { } button && button.IsAlive() && button.GameObject.Name == name && ReferenceEquals(ButtonAt(regions[i].Rect.Center), button)) return true;
        return false;
    }

    /// <summary>Where the game's button of this name was drawn, when it is on screen and nothing covers its middle.</summary>
    public ScreenRect? ReachableRect(string name)
    {
        for (var i = 0; i < regions.Count; i++)
            if (regions[i].Button is { } button && button.IsAlive() && button.GameObject.Name == name && ReferenceEquals(ButtonAt(regions[i].Rect.Center), button)) return regions[i].Rect;
        return null;
    }

    public int Count => regions.Count;

    /// <summary>Adds the rectangle of every region to <paramref name="into"/>.</summary>
    public void CopyRects(List<ScreenRect> into)
    {
        foreach (var (rect, _, _) in regions) into.Add(rect);
    }

    /// <summary>The buttons a click can reach (not covered at their centre by something drawn later), in draw order.</summary>
    public void Reachable(List<FocusTarget> into)
    {
        into.Clear();
        for (var i = 0; i < regions.Count; i++)
        {
            var (rect, button, host) = regions[i];
            if (button is not null && ReferenceEquals(ButtonAt(rect.Center), button)) into.Add(new FocusTarget(button, null, rect));
            else if (host is not null && ReferenceEquals(HostAt(rect.Center), host)) into.Add(new FocusTarget(null, host, rect));
        }
    }
}

/// <summary>Something the focus can rest on: a control of the game or a button of the host.</summary>
public readonly record struct FocusTarget(Button? Button, HostControl? Host, ScreenRect Rect)
{
    public string Name => Button?.GameObject.Name ?? Host?.Name ?? "";

    public bool IsAlive => Host is not null || Button is not null && Button.IsAlive();
}
