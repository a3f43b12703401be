namespace Roadstorm.Platform;

/// <summary>
/// The advertising stand-in: no ad network is reachable, so it shows adverts for the game itself.
/// Loading takes a short, fixed number of simulated frames, so headless runs are deterministic.
/// </summary>
public sealed class OfflineAdvertisingSdk : IAdvertisingSdk
{
    public const int LoadFrames = 90;
    public const float CloseDelaySeconds = 3f;

    private readonly List<OfflineBanner> banners = new();

    public OfflineAdvertisingSdk(GameRuntime runtime, GameConfig config, OverlayState overlays)
    {
        Runtime = runtime;
        ApplicationId = config.AdApplicationId;
        Overlays = overlays;
    }

    internal GameRuntime Runtime { get; }
    internal OverlayState Overlays { get; }

    /// <summary>The ad network's application identifier (from the settings).</summary>
    public string ApplicationId { get; }

    /// <summary>Banners created and not destroyed (a real SDK keeps them on screen across scenes).</summary>
    public int LiveBanners => banners.Count(b => !b.IsDestroyed);

    public int FullScreenAdsShown { get; internal set; }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new OfflineBanner(this, unitId);
        banners.RemoveAll(static b => b.IsDestroyed);
        banners.Add(banner);
        return banner;
    }

    public IFullScreenAd CreateFullScreenAd(string unitId) => new OfflineFullScreenAd(this, unitId);

    internal long Frame => Runtime.Clock.FrameCount;
}

/// <summary>A banner strip at the top of the screen, advertising the game itself.</summary>
public sealed class OfflineBanner : IBannerAd
{
    private readonly OfflineAdvertisingSdk sdk;
    private long loadStartedAt = -1;
    private GameObject? view;

    internal OfflineBanner(OfflineAdvertisingSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsLoaded => loadStartedAt >= 0 && sdk.Frame - loadStartedAt >= OfflineAdvertisingSdk.LoadFrames;

    /// <summary>The strip is on screen: loaded, asked to show, and in the scene now on show.</summary>
    public bool IsVisible => IsShowing && IsLoaded && view.IsAlive();

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || loadStartedAt >= 0) return;
        loadStartedAt = sdk.Frame;
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsShowing = true;
        if (!view.IsAlive()) view = OverlayViews.Spawn(sdk.Runtime, AdViews.Banner(this));
    }

    public void Hide() => IsShowing = false;

    public void Destroy()
    {
        IsDestroyed = true;
        IsShowing = false;
        if (view.IsAlive()) sdk.Runtime.Destroy(view);
        view = null;
    }
}

/// <summary>A full-screen advert for the game itself, with a close control that appears after a few seconds.</summary>
public sealed class OfflineFullScreenAd : IFullScreenAd
{
    private readonly OfflineAdvertisingSdk sdk;
    private long loadStartedAt = -1;
    private bool shown;

    internal OfflineFullScreenAd(OfflineAdvertisingSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public GameObject? View { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (loadStartedAt < 0) loadStartedAt = sdk.Frame;
    }

    /// <summary>Loaded once the delay has passed; an advert that was shown is used up.</summary>
    public bool IsLoaded() => !shown && loadStartedAt >= 0 && sdk.Frame - loadStartedAt >= OfflineAdvertisingSdk.LoadFrames;

    public void Show()
    {
        if (!IsLoaded()) return;
        shown = true;
        sdk.FullScreenAdsShown++;
        View = OverlayViews.Spawn(sdk.Runtime, AdViews.FullScreen());
        sdk.Overlays.Opened(View);
    }
}

/// <summary>With adverts turned off: nothing ever loads, so nothing is ever shown.</summary>
public sealed class NeverLoadingAdvertisingSdk : IAdvertisingSdk
{
    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new Nothing();
    public IFullScreenAd CreateFullScreenAd(string unitId) => new Nothing();

    private sealed class Nothing : IBannerAd, IFullScreenAd
    {
        public void LoadAd(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
        public bool IsLoaded() => false;
    }
}
