namespace Roadstorm.Platform;

/// <summary>Shows the banner strip once its advert has loaded, and only while it is asked to show.</summary>
internal sealed class BannerView : Behaviour
{
    public OfflineBanner banner = null!;
    public GameObject strip = null!;

    public override void Update()
    {
        var visible = banner.IsShowing && banner.IsLoaded;
        if (strip.ActiveSelf != visible) strip.SetActive(visible);
    }
}
