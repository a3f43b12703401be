namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The REPLAYS list's chosen row and the rows in view: the choice moves by steps and stays on the
/// list as it shrinks (a delete) or grows (a file copied in), and the view follows it.
/// </summary>
public sealed class ReplayListCursor(int visibleRows)
{
    public int VisibleRows { get; } = Math.Max(1, visibleRows);
    public int Count { get; private set; }

    /// <summary>The chosen row, −1 on an empty list.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The first row in view.</summary>
    public int Top { get; private set; }

    /// <summary>The list now has <paramref name="count"/> rows; the choice stays where it was, held to the list.</summary>
    public void Resize(int count)
    {
        Count = Math.Max(0, count);
        Selected = Count == 0 ? -1 : Math.Clamp(Selected < 0 ? 0 : Selected, 0, Count - 1);
        Follow();
    }

    public void Move(int rows) => Select(Selected + rows);

    public void Select(int row)
    {
        if (Count == 0) return;
        Selected = Math.Clamp(row, 0, Count - 1);
        Follow();
    }

    private void Follow()
    {
        if (Selected < Top) Top = Math.Max(0, Selected);
        else if (Selected >= Top + VisibleRows) Top = Selected - VisibleRows + 1;
        Top = Math.Clamp(Top, 0, Math.Max(0, Count - VisibleRows));
    }
}
