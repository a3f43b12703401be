using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.Tests;

/// <summary>Whether the advert stand-in plays: off in the window unless asked for, and refusing wins.</summary>
public class AdvertChoiceTests
{
    [Theory]
    // window, show_ads, --ads, no_ads, --no-ads → no adverts
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, false, false, false, false, true)]
    [InlineData(true, false, true, false, false, false)]
    [InlineData(true, true, false, false, false, false)]
    [InlineData(true, false, true, false, true, true)]
    [InlineData(true, true, false, true, false, true)]
    [InlineData(false, false, false, false, true, true)]
    public void Adverts_play_in_the_window_only_when_asked_for_and_refusing_them_wins(bool window, bool showAds, bool adsFlag, bool noAds, bool noAdsFlag, bool expectedNoAds)
    {
        var settings = DesktopSettings.Default with { ShowAds = showAds, NoAds = noAds };

        Assert.Equal(expectedNoAds, settings.ToGameConfig(noAdsFlag, adsFlag, window).NoAds);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--ads", false)]
    [InlineData("--ads --no-ads", true)]
    // Without a window the game keeps its own default, so its logs stay as they were.
    [InlineData("--headless", false)]
    public void The_command_line_turns_them_on_for_one_launch(string args, bool expectedNoAds)
    {
        LaunchOptions? seen = null;

        var code = Cli.CommandLine.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), o => { seen = o; return 0; }, new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(expectedNoAds, DesktopSettings.Default.ToGameConfig(seen!.NoAds, seen.Ads, window: !seen.Headless).NoAds);
    }
}
