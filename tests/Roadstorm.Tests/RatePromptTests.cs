namespace Roadstorm.Tests;

public class RatePromptTests
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Theory]
    [InlineData(3, true, false, false, new int[0], true)]
    [InlineData(2, true, false, false, new int[0], false)]   // before the third start
    [InlineData(9, false, false, false, new int[0], false)]  // at launch, not at a break
    [InlineData(9, true, true, false, new int[0], false)]    // once per launch
    [InlineData(9, true, false, true, new int[0], false)]    // "Never", or rated
    [InlineData(9, true, false, false, new[] { 900, 950, 999 }, false)]  // three times this year
    [InlineData(9, true, false, false, new[] { 600, 950, 999 }, true)]   // one of them over a year ago
    public void When_the_prompt_asks(int starts, bool atBreak, bool askedThisLaunch, bool declined, int[] days, bool asks) =>
        Assert.Equal(asks, RatePromptRules.ShouldAsk(starts, atBreak, askedThisLaunch, declined, days, today: 1000));

    /// <summary>A launch with the given store, played to the menu after one run.</summary>
    private static GameSession BackOnTheMenuAfterARun(MemoryPreferenceStore store, FixedClock clock)
    {
        var session = ShellTestKit.Menu(store, rt =>
            rt.Services.Set<IRatePrompt>(new OfflineRatePrompt(rt, rt.Services.Get<GameConfig>(), rt.Services.Get<OverlayState>(), clock)));
        Assert.False(session.IsVisible("RatePrompt"));
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        Assert.False(session.IsVisible("RatePrompt"));
        session.Object("GameOverMenu").SetActive(true);
        session.TapOrFail(RunControls.GameOverBack);
        session.Step();
        return session;
    }

    [Fact]
    public void The_third_start_asks_at_the_menu_after_a_run_and_Never_is_kept()
    {
        var store = new MemoryPreferenceStore();
        var clock = new FixedClock(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));
        // Start 1 at launch, start 2 back from the run: too early.
        var first = BackOnTheMenuAfterARun(store, clock);
        Assert.False(first.IsVisible("RatePrompt"));

        var second = BackOnTheMenuAfterARun(store, clock);
        Assert.Equal(4, store.GetInt(SavedKeys.GameOpenCounter));
        Assert.True(second.IsVisible("RatePrompt"));
        Assert.True(second.Runtime.Services.Get<OverlayState>().PausesSound);
        second.TapOrFail(PlatformControls.RateNever);
        Assert.False(second.IsVisible("RatePrompt"));
        Assert.False(second.Runtime.Services.Get<OverlayState>().PausesSound);

        clock.Now = clock.Now.AddDays(400);
        var later = BackOnTheMenuAfterARun(store, clock);
        Assert.False(later.IsVisible("RatePrompt"));
        var ownKeys = store.Snapshot().Select(e => e.Key).Except(SavedKeys.All.Select(k => k.Key)).Order(StringComparer.Ordinal);
        Assert.Equal([OfflineRatePrompt.AnswerKey, OfflineRatePrompt.AskedOnDaysKey], ownKeys);
        Assert.Equal(OfflineRatePrompt.AnswerNever, store.GetString(OfflineRatePrompt.AnswerKey));
    }

    [Fact]
    public void Rate_now_opens_the_store_page_and_Later_asks_again_only_on_a_later_launch()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SavedKeys.GameOpenCounter, 10);
        var clock = new FixedClock(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));

        var session = BackOnTheMenuAfterARun(store, clock);
        session.TapOrFail(PlatformControls.RateLater);
        Assert.False(session.IsVisible("RatePrompt"));
        // Another run in the same launch: not again.
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        session.Object("GameOverMenu").SetActive(true);
        session.TapOrFail(RunControls.GameOverBack);
        session.Step();
        Assert.False(session.IsVisible("RatePrompt"));

        var next = BackOnTheMenuAfterARun(store, clock);
        next.TapOrFail(PlatformControls.RateNow);
        Assert.Equal([GameConfig.Default.StorePageUrl], ((RecordingAppServices)next.Runtime.App).OpenedUrls);

        clock.Now = clock.Now.AddDays(400);
        Assert.False(BackOnTheMenuAfterARun(store, clock).IsVisible("RatePrompt"));
    }

    [Fact]
    public void Three_asks_a_year_at_most()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SavedKeys.GameOpenCounter, 10);
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero));
        var asked = new List<bool>();
        for (var launch = 0; launch < 5; launch++)
        {
            var session = BackOnTheMenuAfterARun(store, clock);
            asked.Add(session.IsVisible("RatePrompt"));
            if (session.IsVisible("RatePrompt")) session.TapOrFail(PlatformControls.RateLater);
            clock.Now = clock.Now.AddDays(30);
        }
        Assert.Equal([true, true, true, false, false], asked);
        clock.Now = new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero);
        Assert.True(BackOnTheMenuAfterARun(store, clock).IsVisible("RatePrompt"));
    }
}
