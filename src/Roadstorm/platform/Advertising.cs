namespace Roadstorm.Platform;

/// <summary>An advert request; the game only ever sends the default one (no targeting, no extras).</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public static AdRequest Default() => new();
}

public enum AdSize { Banner }

public enum AdPosition { Top }

/// <summary>A banner advert: a strip at the top of the screen.</summary>
public interface IBannerAd
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A full-screen advert, loaded in the background and shown on demand.</summary>
public interface IFullScreenAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>The advertising SDK the advert manager works through.</summary>
public interface IAdvertisingSdk
{
    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IFullScreenAd CreateFullScreenAd(string unitId);
}

/// <summary>Decides from the number of game starts whether and when to ask for a rating.</summary>
public interface IRatePrompt
{
    void Init(int startCount);
}
