namespace Roadstorm.Platform;

/// <summary>
/// Which platform overlays (a full-screen advert, the rate prompt) are on screen. The host reads
/// <see cref="PausesSound"/> every frame and pauses the game's sound while one is up.
/// </summary>
public sealed class OverlayState
{
    private readonly List<GameObject> open = new();

    /// <summary>An overlay view came up; it counts until it is destroyed (closed, or gone with its scene).</summary>
    public void Opened(GameObject view)
    {
        // Views that are gone are dropped here too: a headless game never asks about sound, and
        // the list must not keep every closed advert of a long session alive.
        open.RemoveAll(static v => !v.IsAlive());
        if (!open.Contains(view)) open.Add(view);
    }

    public bool PausesSound
    {
        get
        {
            open.RemoveAll(static v => !v.IsAlive());
            return open.Count > 0;
        }
    }
}
