namespace Roadstorm.Desktop.Input;

/// <summary>
/// Left-button presses and releases as the X server reports them. The window library only compares
/// the button's state from one frame to the next, so a click whose press and release both arrive
/// between two reads (a quick click, or any click during a slow frame) leaves no trace there; these
/// counts still have it.
/// </summary>
public sealed class RawClickCount
{
    private int presses, releases;

    public void Button(bool down)
    {
        if (down) presses++;
        else releases++;
    }

    /// <summary>
    /// The presses and releases counted since the last call. A press whose release has not come yet
    /// is reported again with the next call, so a click read between its press and its release (a
    /// wake from rest comes at the press) still counts whole.
    /// </summary>
    public (int Presses, int Releases) Drain()
    {
        var counts = (presses, releases);
        presses = Math.Max(0, presses - releases);
        releases = 0;
        return counts;
    }
}
