namespace Roadstorm.Hosting;

/// <summary>The platform parts a session gets unless the host gives its own.</summary>
public static class GamePlatform
{
    public static void AddDefaults(GameRuntime runtime, GameConfig config)
    {
        var services = runtime.Services;
        var overlays = services.Find<OverlayState>();
        if (overlays is null)
        {
            overlays = new OverlayState();
            services.Set(overlays);
        }
        if (services.Find<IAdvertisingSdk>() is null)
            services.Set<IAdvertisingSdk>(config.NoAds ? new NeverLoadingAdvertisingSdk() : new OfflineAdvertisingSdk(runtime, config, overlays));
        if (services.Find<IRatePrompt>() is null)
            services.Set<IRatePrompt>(new OfflineRatePrompt(runtime, config, overlays));
        // Personal bests live with the session unless the host keeps them on disk.
        if (services.Find<PersonalBests>() is null)
            services.Set(new PersonalBests(new MemoryRecordTable()));
    }
}
