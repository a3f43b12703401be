/*
 * Checks adverts, the missile and diamond gifts and the menu's profile links by tapping controls
 * in headless game sessions. Most tests start from ShellTestKit.Menu; those that need other
 * settings or saved values build a GameSession themselves. Advert loading is counted in frames, so
 * a test steps OfflineAdvertisingSdk.LoadFrames before it expects an advert to be ready. The
 * current advert manager is reached through a class-level instance, which makes the order matter
 * when one test starts two sessions.
 */
namespace Roadstorm.Tests;

public class AdvertTests
{
    /// <summary>
    /// The cast gives access to LiveBanners, which the tests read from the offline class. It throws
    /// if a session registers another advert service.
    /// </summary>
    private static OfflineAdvertisingSdk Sdk(GameSession s) => (OfflineAdvertisingSdk)s.Runtime.Services.Get<IAdvertisingSdk>();

    [Fact]
    public void Each_menu_start_replaces_the_banner_instead_of_piling_them_up()
    {
        var session = ShellTestKit.Menu();
        var sdk = Sdk(session);
        // Held from before the round trips, because the manager's bannerAd refers to a newer
        // banner afterwards.
        var firstBanner = (OfflineBanner)AdManagerForThisGame.instance!.bannerAd!;
        Assert.Equal(1, sdk.LiveBanners);

        // Back and forth between the menu and the run three times.
        for (var i = 0; i < 3; i++)
        {
            session.TapOrFail(MenuControls.Play);
            session.TapOrFail(MenuControls.SelectCar1);
            session.TapOrFail(MenuControls.MissionPlay);
            session.StepUntilScene(GameScenes.Run);
            // The game-over menu is switched on by hand, so its back button can be tapped without
            // playing the run to a loss.
            session.Object("GameOverMenu").SetActive(true);
            session.TapOrFail(RunControls.GameOverBack);
            session.Step();
        }
        Assert.True(firstBanner.IsDestroyed);
        // Three round trips after the first menu make four menu starts. A count of 1 therefore
        // means the earlier banners were destroyed, not merely hidden.
        Assert.Equal(1, sdk.LiveBanners);
        // The newest banner needs its own loading time before its strip can show. The check then
        // also catches a strip left on screen by a destroyed banner.
        session.Step(OfflineAdvertisingSdk.LoadFrames);
        Assert.Single(session.Runtime.LiveObjects, o => o.Name == "AdBannerStrip" && o.ActiveInHierarchy);
    }

    [Fact]
    public void The_banner_appears_at_the_top_once_loaded_and_hides_on_request()
    {
        var session = ShellTestKit.Menu();
        // Asserted before the loading frames pass, so a banner that shows itself too early fails
        // here.
        Assert.False(session.Shown("AdBannerStrip"));
        session.Step(OfflineAdvertisingSdk.LoadFrames);
        Assert.True(session.Shown("AdBannerStrip"));
        // Layout is resolved for a 1280x720 screen, where Y 0 is the top edge.
        var rect = UiLayout.Resolve(session.Object("AdBannerStrip"), 1280, 720);
        Assert.Equal(0f, rect.Y);
        AdManagerForThisGame.instance!.HideBanner();
        session.Step();
        Assert.False(session.Shown("AdBannerStrip"));
    }

    [Fact]
    public void A_full_screen_advert_can_be_closed_after_a_few_seconds_and_pauses_the_sound_meanwhile()
    {
        var session = ShellTestKit.Menu();
        var ads = AdManagerForThisGame.instance!;
        var overlays = session.Runtime.Services.Get<OverlayState>();
        // Asked for before the loading frames have passed, the advert must be refused: the log
        // says so and the sound plays on.
        ads.ShowFullScreenAd();
        Assert.Contains("fullScreen Ad not Loaded", session.LogLines);
        Assert.False(overlays.PausesSound);

        session.Step(OfflineAdvertisingSdk.LoadFrames);
        ads.ShowFullScreenAd();
        Assert.Contains("fullScreen Ad is Loaded", session.LogLines);
        Assert.True(overlays.PausesSound);
        // Showing the advert uses it up, so the manager no longer reports one as loaded while it
        // is on screen.
        Assert.False(ads.fullScreenAd!.IsLoaded());
        // At 60 frames a second the close button must still refuse a tap after 170 frames (about
        // 2.8 s) and accept one after 185 (about 3.1 s). The gap leaves a little room around three
        // seconds.
        session.Step(170);
        Assert.False(session.Tap(PlatformControls.AdClose));
        session.Step(15);
        session.TapOrFail(PlatformControls.AdClose);
        Assert.False(session.IsVisible("AdFullScreen"));
        Assert.False(overlays.PausesSound);
    }

    [Fact]
    public void With_adverts_off_nothing_ever_loads()
    {
        var session = GameSession.Start(new GameSessionOptions { Config = GameConfig.Default with { NoAds = true } });
        // Ten seconds of frames, so an advert that loads in spite of the setting has time to
        // appear.
        session.Step(600);
        AdManagerForThisGame.instance!.ShowFullScreenAd();
        Assert.Contains("fullScreen Ad not Loaded", session.LogLines);
        // Advert objects are recognised by the "Ad" prefix. The manager shares that prefix and
        // exists even with adverts off, so it is excepted by name.
        Assert.DoesNotContain(session.Runtime.LiveObjects, o => o.Name.StartsWith("Ad", StringComparison.Ordinal) && o.Name != "AdManager");
    }

    [Fact]
    public void Offline_a_player_short_of_missiles_gets_the_gift_without_an_advert_and_plays_again()
    {
        // Run first, because the helper starts a session of its own and the game's class-level
        // values are shared. Called later, it would disturb the session under test.
        var advertPathLog = AdvertPathGiftLog();
        // Level 0 needs two missiles; the first-launch gift was spent long ago.
        var store = new MemoryPreferenceStore();
        // With 100 under both keys the first-launch gift and the tutorial count as done, so
        // neither changes the missile count or gets in the way. One missile is then one short of
        // the two that level 0 needs.
        store.SetFloat(SavedKeys.GiveMissiles, 100);
        store.SetFloat(SavedKeys.TeachPlayer, 100);
        store.SetInt(SavedKeys.Missiles, 1);
        var session = GameSession.Start(new GameSessionOptions { Prefs = store, Config = GameConfig.Default with { NoAds = true } });
        session.Step();
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        Assert.True(session.Shown("NotEnoughMissiles"));
        // Tap returns false here: the mission cannot be started from behind the shortage notice.
        Assert.False(session.Tap(MenuControls.MissionPlay));
        session.TapOrFail(MenuControls.BackFromNotEnough);
        session.TapOrFail(MenuControls.BackFromSelectCar);

        // Cleared at the same point as in AdvertPathGiftLog, so both logs begin with the tap on
        // FREE MISSILES.
        session.ClearLog();
        session.TapOrFail(MenuControls.FreeMissiles);
        // The single saved missile plus the gift of 30 makes 31, granted on this tap with no
        // collect step.
        Assert.Equal(31, store.GetInt(SavedKeys.Missiles));
        Assert.False(session.Shown("NoInternet"));
        Assert.False(session.Shown("FreeMissiles"));
        // The two routes must log the same lines in the same order, although the advert route
        // needs a second tap to collect.
        Assert.Equal(advertPathLog, session.LogLines);
        // The store already holds the new total; the label is read after a frame has passed.
        session.Step();
        Assert.Equal("31", session.Text("MissileCount"));

        // The same two taps that ended at the shortage notice now lead through to the run.
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        Assert.False(session.Shown("NotEnoughMissiles"));
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
    }

    /// <summary>What the advert path's gift writes to the log, from the tap on FREE MISSILES on.</summary>
    private static string[] AdvertPathGiftLog()
    {
        var session = ShellTestKit.Menu();
        session.ClearLog();
        session.TapOrFail(MenuControls.FreeMissiles);
        session.TapOrFail(MenuControls.CollectMissiles);
        // The menu session is expected to start with 600 missiles, so the store should hold 630
        // after the gift. A different starting amount in ShellTestKit.Menu breaks this check.
        Assert.Equal(30, session.Prefs.GetInt(SavedKeys.Missiles) - 600);
        return [.. session.LogLines];
    }

    [Fact]
    public void A_second_advert_manager_removes_only_itself()
    {
        var session = ShellTestKit.Menu();
        var first = AdManagerForThisGame.instance!;
        // The second manager sits on an object of its own, so the test can tell removal of the
        // component from removal of the whole object: the manager must go and its holder must
        // stay.
        var holder = session.Runtime.Spawn(new GameObject("SecondAdManager"));
        var second = holder.Add(new AdManagerForThisGame { sdk = first.sdk });
        session.Step();
        Assert.Same(first, AdManagerForThisGame.instance);
        Assert.False(second.IsAlive());
        Assert.True(holder.IsAlive());
        Assert.Contains("its awake from ad manager 6969696969696969696969696969696696969696969669696969", session.LogLines);
    }

    [Fact]
    public void The_advert_manager_logs_its_awake_then_its_start_and_writes_its_marker()
    {
        var session = ShellTestKit.Menu();
        var lines = session.LogLines.Where(l => l.StartsWith("its ", StringComparison.Ordinal) && l.Contains(" from ad manager ", StringComparison.Ordinal));
        // Comparing the whole filtered sequence checks the order and also that neither line is
        // logged twice.
        Assert.Equal(
            ["its awake from ad manager 6969696969696969696969696969696696969696969669696969",
             "its start from ad manager 6969696969696969696969696969696696969696969669696969"], lines);
        Assert.Equal("yes", session.Prefs.GetString("canICollectDoubler"));
    }

    /// <summary>
    /// Scene 0 is the menu and scene 1 the run. Both rows must pay the diamonds and close the
    /// panel; they differ in whether the car selection opens.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Collecting_diamonds_adds_five_and_reopens_the_cars_only_on_the_menu(int scene, bool reopens)
    {
        var session = ShellTestKit.Menu();
        Assert.Equal("yes", session.Prefs.GetString(SavedKeys.CanICollectDoubler));
        session.TapOrFail(MenuControls.FreeMissiles);
        // Overwritten after the panel is open, so the collect button sees the run's scene number
        // while the menu objects are still there to tap.
        MainMenu.scene = scene;
        session.TapOrFail(MenuControls.CollectDiamonds);
        Assert.Equal(5, session.Prefs.GetInt(SavedKeys.Diamond));
        Assert.False(session.Shown("FreeMissiles"));
        Assert.Equal(reopens, session.Shown("CarSelection"));
    }

    [Theory]
    [InlineData("https://www.facebook.com/roadstorm.game", true)]
    [InlineData("http://example.org/page", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("www.example.org", false)]
    [InlineData("", false)]
    public void Profile_links_open_web_addresses_only(string url, bool opens)
    {
        var session = GameSession.Start(new GameSessionOptions { Config = GameConfig.Default with { FacebookUrl = url } });
        session.Step();
        session.TapOrFail(MenuControls.Developer);
        Assert.True(session.Shown("Developer"));
        Assert.Contains("activated developer", session.LogLines);
        session.TapOrFail(MenuControls.Facebook);
        var opened = ((RecordingAppServices)session.Runtime.App).OpenedUrls;
        Assert.Equal(opens ? [url] : [], opened);
        // A refusal must leave a log line and an opened link must not, so an address cannot be
        // dropped silently.
        Assert.Equal(!opens, session.LogLines.Any(l => l.StartsWith("refused to open", StringComparison.Ordinal)));
        session.TapOrFail(MenuControls.Instagram);
        // The list fetched before this tap is expected to show the new entry, so OpenedUrls has to
        // be the live list and not a copy. Instagram keeps its default address, so it opens in
        // each row even after the other link was refused.
        Assert.Equal(GameConfig.Default.InstagramUrl, opened[^1]);
        session.TapOrFail(MenuControls.DeveloperBack);
        Assert.False(session.Shown("Developer"));
    }
}
