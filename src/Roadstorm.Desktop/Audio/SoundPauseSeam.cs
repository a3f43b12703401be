namespace Roadstorm.Desktop.Audio;

/// <summary>
/// Whether the game's overlays (a full-screen advert, say) want every sound paused. The overlay
/// service is not part of the game yet; when it is, read its flag here:
/// <c>runtime.Services.Find&lt;OverlayState&gt;()?.PausesSound ?? false</c>.
/// </summary>
public static class SoundPauseSeam
{
    public static bool OverlayPausesSound(GameRuntime runtime) => false;
}
