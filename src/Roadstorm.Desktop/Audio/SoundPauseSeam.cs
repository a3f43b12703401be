namespace Roadstorm.Desktop.Audio;

/// <summary>Whether the game's overlays (a full-screen advert, the rate prompt) want every sound paused.</summary>
public static class SoundPauseSeam
{
    public static bool OverlayPausesSound(GameRuntime runtime) =>
        runtime.Services.Find<Roadstorm.Platform.OverlayState>()?.PausesSound ?? false;
}
