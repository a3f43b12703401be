namespace Roadstorm.Desktop.Input;

/// <summary>
/// Which on-screen control the keys and the pad act on. The candidates are the controls a click
/// could reach on the last drawn frame (so the top-most panel's), minus the driving controls, which
/// have keys of their own. When the panel changes, its main action takes the focus, and when a
/// panel closes the focus goes back to the control that opened it; arrows, the D-pad and the stick
/// move it to the nearest control that way; the mouse moves it by hovering.
/// </summary>
public sealed class FocusNavigator
{
    // Controls held or tapped by their own keys, never focused.
    private static readonly HashSet<string> Excluded =
        [RunControls.Accelerate, RunControls.Brake, RunControls.Fire, RunControls.MusicToggle];

    private readonly List<Ui.FocusTarget> reachable = new();
    private readonly List<string> shownNames = new();
    private readonly List<string> lastNames = new();

    // The controls that had the focus when what they opened covered them, latest last.
    private readonly List<Button> openers = new();
    private const int MaxOpeners = 8;

    public Button? Focused { get; private set; }

    /// <summary>The host's button with the focus (one of the main menu's own), when it is not a game control.</summary>
    public Ui.HostControl? FocusedHost { get; private set; }

    public bool HasFocus => Focused is not null || FocusedHost is not null;

    /// <summary>Where the focused control was drawn.</summary>
    public ScreenRect FocusedRect { get; private set; }

    public bool HasTargets => reachable.Count > 0;

    /// <summary>Reads the controls on screen and keeps the focus on one of them.</summary>
    public void Refresh(Ui.HitRegions regions)
    {
        regions.Reachable(reachable);
        for (var i = reachable.Count - 1; i >= 0; i--)
            if (!reachable[i].IsAlive || Excluded.Contains(reachable[i].Name)) reachable.RemoveAt(i);
        shownNames.Clear();
        foreach (var target in reachable) shownNames.Add(target.Name);
        var panelChanged = !SameNames(shownNames, lastNames);
        lastNames.Clear();
        lastNames.AddRange(shownNames);

        var index = FocusedIndex();
        if (panelChanged)
        {
            // The focused control went out of reach: it opened what covers it now.
            if (index < 0 && Focused is { } opener && opener.IsAlive() && !openers.Contains(opener))
            {
                if (openers.Count == MaxOpeners) openers.RemoveAt(0);
                openers.Add(opener);
            }
            index = OpenerIndex();
            if (index < 0) index = MainActionIndex();
        }
        else if (index < 0) index = MainActionIndex();
        Set(index);
    }

    /// <summary>Moves the focus to the control under the pointer, if any.</summary>
    public void Hover(Vector2 pointer)
    {
        for (var i = reachable.Count - 1; i >= 0; i--)
            if (reachable[i].Rect.Contains(pointer))
            {
                Set(i);
                return;
            }
    }

    /// <summary>Moves the focus to the nearest control in a direction (screen pixels, y down); false when there is none that way.</summary>
    public bool Move(Vector2 direction)
    {
        if (!HasFocus) return false;
        var from = FocusedRect.Center;
        var best = -1;
        var bestCost = float.MaxValue;
        for (var i = 0; i < reachable.Count; i++)
        {
            if (i == FocusedIndex()) continue;
            var offset = reachable[i].Rect.Center - from;
            var along = Vector2.Dot(offset, direction);
            if (along < 1f) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var cost = along + across * 2f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        if (best < 0) return false;
        Set(best);
        return true;
    }

    // A loop, not SequenceEqual: this runs every frame and should allocate nothing.
    private static bool SameNames(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
        return true;
    }

    // The latest opener on screen again gets the focus back; the ones gone with their scene are dropped.
    private int OpenerIndex()
    {
        for (var k = openers.Count - 1; k >= 0; k--)
        {
            if (!openers[k].IsAlive())
            {
                openers.RemoveAt(k);
                continue;
            }
            for (var i = 0; i < reachable.Count; i++)
                if (ReferenceEquals(reachable[i].Button, openers[k]))
                {
                    openers.RemoveRange(k, openers.Count - k);
                    return i;
                }
        }
        return -1;
    }

    // The first panel in the shared order with its button on screen takes the focus there.
    private int MainActionIndex()
    {
        foreach (var panel in PanelOrder.Rows)
        {
            var i = panel.FirstFocus is { } name ? shownNames.IndexOf(name) : -1;
            if (i >= 0) return i;
        }
        return FirstInReadingOrder();
    }

    private int FirstInReadingOrder()
    {
        var best = -1;
        for (var i = 0; i < reachable.Count; i++)
        {
            if (best < 0) { best = i; continue; }
            var a = reachable[i].Rect;
            var b = reachable[best].Rect;
            if (a.Y < b.Y - 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X)) best = i;
        }
        return best;
    }

    private int FocusedIndex()
    {
        for (var i = 0; i < reachable.Count; i++)
            if (Focused is not null ? ReferenceEquals(reachable[i].Button, Focused) : FocusedHost is not null && ReferenceEquals(reachable[i].Host, FocusedHost)) return i;
        return -1;
    }

    private void Set(int index)
    {
        if (index < 0 || index >= reachable.Count)
        {
            Focused = null;
            FocusedHost = null;
            return;
        }
        (Focused, FocusedHost, FocusedRect) = reachable[index];
    }
}
