/*
 * Builds the widget trees for the offline banner and full-screen adverts and returns each one's
 * root for the caller to place. The views are static once built; a behaviour added to the root
 * does the rest, BannerView toggling the strip and AdCloseTimer revealing the close button.
 */
namespace Roadstorm.Platform;

/// <summary>What the offline adverts look like: the game advertising itself.</summary>
internal static class AdViews
{
    public const string BannerName = "AdBanner";
    public const string FullScreenName = "AdFullScreen";

    // Opaque, so the end-of-run menu under a full-screen advert does not show through it.
    private static readonly Rgba AdBlue = new(20, 60, 140, 255);
    private static readonly Rgba AdGold = new(255, 196, 0);

    /// <summary>A strip at the top of the screen, in the standard banner proportions.</summary>
    public static GameObject Banner(OfflineBanner banner)
    {
        var root = OverlayViews.Root(BannerName);
        var strip = UiKit.Panel(root, "AdBannerStrip", Anchor.Top, 0, 0, 640, 100, AdBlue, 0);
        // Starts hidden, because the advert may not have loaded yet; BannerView shows it once the
        // banner is both loaded and asked for.
        strip.SetActive(false);
        UiKit.Label(strip, "AdBannerTag", "AD", Anchor.TopLeft, 8, 6, 40, 22, 16, AdGold, TextAlign.Left);
        UiKit.Label(strip, "AdBannerTitle", "ROADSTORM", Anchor.Left, 60, -14, 300, 44, 38, AdGold, TextAlign.Left);
        UiKit.Label(strip, "AdBannerText", "Twenty levels. Three cars. One endless road.", Anchor.Left, 60, 24, 560, 28, 22, align: TextAlign.Left);
        // Attached to the root rather than the strip, since the strip is the object it switches
        // off and on.
        root.Add(new BannerView { banner = banner, strip = strip });
        return root;
    }

    public static GameObject FullScreen()
    {
        var root = OverlayViews.Root(FullScreenName);
        UiKit.Backdrop(root, "AdBackdrop", 235);
        var card = UiKit.Panel(root, "AdCard", Anchor.Center, 0, 0, 900, 540, AdBlue);
        UiKit.Label(card, "AdTag", "ADVERT", Anchor.TopLeft, 24, 18, 160, 30, 20, AdGold, TextAlign.Left);
        UiKit.Label(card, "AdTitle", "ROADSTORM", Anchor.Top, 0, 90, 800, 110, 96, AdGold);
        UiKit.Label(card, "AdLine1", "Dodge the traffic. Blast the boxes. Beat the rivals.", Anchor.Top, 0, 230, 820, 44, 32);
        UiKit.Label(card, "AdLine2", "Twenty levels, three cars, one endless road.", Anchor.Top, 0, 290, 820, 44, 32);
        UiKit.Label(card, "AdLine3", "Already playing? Then keep going!", Anchor.Top, 0, 380, 820, 40, 28, UiKit.AccentColor);
        var close = UiKit.Button(root, PlatformControls.AdClose, "X", Anchor.TopRight, -24, 24, 64, 64, UiKit.DangerColor, 36);
        // AdCloseTimer returns early while the button is active, so without this the advert could
        // be closed at once and the delay would never run.
        close.GameObject.SetActive(false);
        // The runtime is looked up at the tap, not while the view is being built; if the root has
        // none, the tap does nothing.
        close.Bind(ButtonEvent.Tap, () => root.Runtime?.Destroy(root));
        root.Add(new AdCloseTimer { close = close.GameObject, delaySeconds = OfflineAdvertisingSdk.CloseDelaySeconds });
        return root;
    }
}
