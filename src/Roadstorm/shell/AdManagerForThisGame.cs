namespace Roadstorm.Shell;

/// <summary>Wraps the advertising SDK: the menu's banner and one full-screen advert per scene load.</summary>
public sealed class AdManagerForThisGame : Behaviour
{
    public static AdManagerForThisGame? instance;

    /// <summary>
    /// The banner on screen, whichever manager asked for it. Managers come and go with their scenes
    /// but a banner lives in the SDK, so the next request must find the old one to take it down.
    /// </summary>
    private static IBannerAd? shownBanner;

    public IAdvertisingSdk sdk = null!;
    public string bannerID = "";
    public string fullScreenAdID = "";
    public IBannerAd? bannerAd;
    public IFullScreenAd? fullScreenAd;

    static AdManagerForThisGame() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        shownBanner = null;
    }

    public override void Awake()
    {
        if (instance.IsAlive())
        {
            Runtime.Destroy(this);
            return;
        }
        instance = this;
        Log.Write("its awake from ad manager 6969696969696969696969696969696696969696969669696969");
    }

    public override void Start()
    {
        RequestFullScreenAd();
        Log.Write("its start from ad manager 6969696969696969696969696969696696969696969669696969");
        Prefs.SetInt(SavedKeys.Diamond, Prefs.GetInt(SavedKeys.Diamond));
        Prefs.SetString(SavedKeys.CanICollectDoubler, "yes");
    }

    public void RequestFullScreenAd()
    {
        fullScreenAd = sdk.CreateFullScreenAd(fullScreenAdID);
        fullScreenAd.LoadAd(AdRequest.Default());
    }

    public void RequestBanner()
    {
        // Each menu start asks for a banner; without this the old ones would pile up on screen.
        shownBanner?.Destroy();
        bannerAd = sdk.CreateBanner(bannerID, AdSize.Banner, AdPosition.Top);
        shownBanner = bannerAd;
        bannerAd.LoadAd(AdRequest.Default());
        bannerAd.Show();
    }

    public void HideBanner() => bannerAd?.Hide();

    public void ShowFullScreenAd()
    {
        if (fullScreenAd is not null && fullScreenAd.IsLoaded())
        {
            fullScreenAd.Show();
            Log.Write("fullScreen Ad is Loaded");
        }
        else
        {
            Log.Write("fullScreen Ad not Loaded");
        }
    }

    public void CollectDiamond()
    {
        SavedCounter.Add(Prefs, SavedKeys.Diamond, 5);
        LevelUp.instance!.gotDiamondsUi.SetActive(false);
        if (MainMenu.scene == 0) MenuDataHandler.instance!.carSelectionMenu.SetActive(true);
    }

    public void NoInternetAccessOkButton2()
    {
        LevelUp.instance!.noInternet.SetActive(false);
        if (MainMenu.scene == 0) MenuDataHandler.instance!.carSelectionMenu.SetActive(true);
    }

    public void NoInternetAccessOkButton() => LevelUp.instance!.noInternet.SetActive(false);
}
