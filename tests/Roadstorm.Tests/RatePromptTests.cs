/*
 * Checks when the rate prompt may appear, from the bare rule up to whole game sessions on a clock
 * the tests move by hand. Launch notes the day in a file in a temporary folder, hands the
 * resulting LaunchDays to a new menu session and installs the offline prompt there. RunAndBack
 * then plays the break at which the prompt may come up. Answers and asked days live in the
 * preference store, launch days in the file, so a test passes the same store and clock to
 * successive launches to act as one player.
 */
namespace Roadstorm.Tests;

public sealed class RatePromptTests : IDisposable
{
    private readonly ReplayFolder folder = new();
    private readonly List<string> fileLog = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Now can be set, so a test jumps days without waiting. The local zone is pinned to UTC so
    /// that the calendar day does not depend on the machine running the test.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// Day numbers are compared with today = 1000. With 900, 950 and 999 three asks fall within the
    /// last year and block a fourth; with 600 in place of 900 that ask is 400 days old, so two
    /// remain and the prompt may ask. The launchDays and firstLaunch columns gate separately: three
    /// days are enough on a later launch but not on a first one.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, false, new int[0], 3, false, true)]
    [InlineData(2, true, false, false, new int[0], 3, false, false)]   // before the third start
    [InlineData(9, false, false, false, new int[0], 3, false, false)]  // at launch, not at a break
    [InlineData(9, true, true, false, new int[0], 3, false, false)]    // once per launch
    [InlineData(9, true, false, true, new int[0], 3, false, false)]    // "Never", or rated
    [InlineData(9, true, false, false, new[] { 900, 950, 999 }, 3, false, false)]  // three times this year
    [InlineData(9, true, false, false, new[] { 600, 950, 999 }, 3, false, true)]   // one of them over a year ago
    [InlineData(40, true, false, false, new int[0], 1, true, false)]   // the first launch, however many menu starts
    [InlineData(40, true, false, false, new int[0], 1, false, false)]  // launched again, the same day
    [InlineData(40, true, false, false, new int[0], 2, false, false)]  // on two days only
    [InlineData(40, true, false, false, new int[0], 3, true, false)]   // a first launch is never asked
    [InlineData(40, true, false, false, new int[0], 7, false, true)]
    public void When_the_prompt_asks(int starts, bool atBreak, bool askedThisLaunch, bool declined, int[] days, int launchDays, bool firstLaunch, bool asks) =>
        Assert.Equal(asks, RatePromptRules.ShouldAsk(starts, atBreak, askedThisLaunch, declined, days, today: 1000, new LaunchDays(launchDays, firstLaunch)));

    /// <summary>One launch of the game on the clock's day: its day goes into the prompt's own file.</summary>
    private GameSession Launch(MemoryPreferenceStore store, FixedClock clock)
    {
        // Noting the day comes before the session starts, because its result is what the session
        // is configured with. Calling Launch twice on one clock day therefore gives the second
        // session the same day count, no longer marked as first.
        var launches = LaunchDayFile.Note(folder.Path, clock, fileLog.Add);
        return ShellTestKit.Menu(store, rt =>
        {
            rt.Services.Set(launches);
            // The prompt takes its config and overlay state from the same runtime, so both have to
            // be registered by the time this callback runs. It shares the clock with the day file,
            // which keeps the two agreeing on today.
            rt.Services.Set<IRatePrompt>(new OfflineRatePrompt(rt, rt.Services.Get<GameConfig>(), rt.Services.Get<OverlayState>(), clock));
        });
    }

    /// <summary>A run and back to the menu: the natural break the prompt waits for.</summary>
    private static void RunAndBack(GameSession session)
    {
        // A prompt left open from an earlier break fails here, so callers answer it before the
        // next run. That also proves that a prompt seen afterwards came from this return to the
        // menu.
        Assert.False(session.IsVisible("RatePrompt"));
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        Assert.False(session.IsVisible("RatePrompt"));
        // The game-over menu is switched on directly instead of playing until a crash. The step
        // after the tap gives the menu a frame before callers look for the prompt.
        session.Object("GameOverMenu").SetActive(true);
        session.TapOrFail(RunControls.GameOverBack);
        session.Step();
    }

    private GameSession LaunchAndRun(MemoryPreferenceStore store, FixedClock clock)
    {
        var session = Launch(store, clock);
        RunAndBack(session);
        return session;
    }

    /// <summary>Launches on two earlier days, with their menu starts, so the next launch is on the third.</summary>
    private void TwoEarlierDays(MemoryPreferenceStore store, FixedClock clock)
    {
        // Ten starts are well beyond the three the rule asks for, so in tests using this helper
        // the start count never decides. The clock is put back at the end, and the caller's own
        // launch becomes day three.
        store.SetInt(SavedKeys.GameOpenCounter, 10);
        var today = clock.Now;
        clock.Now = today.AddDays(-2);
        LaunchDayFile.Note(folder.Path, clock, fileLog.Add);
        clock.Now = today.AddDays(-1);
        LaunchDayFile.Note(folder.Path, clock, fileLog.Add);
        clock.Now = today;
    }

    [Fact]
    public void A_new_player_is_not_asked_before_the_third_day_and_then_once_a_launch()
    {
        var store = new MemoryPreferenceStore();
        var clock = new FixedClock(new DateTimeOffset(2025, 6, 1, 9, 0, 0, TimeSpan.Zero));
        var asked = new List<(string When, bool Asked)>();
        void Note(string when, GameSession s) => asked.Add((when, s.IsVisible("RatePrompt")));

        // The first launch: many returns to the menu, far past the third start.
        var first = Launch(store, clock);
        for (var i = 0; i < 5; i++)
        {
            // Five returns plus the launch itself make at least six menu starts, so the start
            // count is satisfied and the first launch is what keeps the prompt away.
            RunAndBack(first);
            Note($"first launch, run {i + 1}", first);
        }
        Assert.True(store.GetInt(SavedKeys.GameOpenCounter) >= 6);
        // From 09:00 this is 19:00 on the same date, so the launch adds no new day. That is why
        // four launches leave three lines in the day file.
        clock.Now = clock.Now.AddHours(10);
        Note("first day, second launch", LaunchAndRun(store, clock));
        clock.Now = clock.Now.AddDays(1);
        Note("second day", LaunchAndRun(store, clock));

        clock.Now = clock.Now.AddDays(1);
        var third = Launch(store, clock);
        // Days and starts are already enough here, but no run has been played, so the expected
        // answer is still no.
        Note("third day, at launch", third);
        RunAndBack(third);
        Note("third day, after a run", third);
        // Closes the prompt because RunAndBack insists on starting without one. The condition lets
        // a prompt that never came show up in the comparison below rather than as a failed tap.
        if (third.IsVisible("RatePrompt")) third.TapOrFail(PlatformControls.RateLater);
        RunAndBack(third);
        Note("third day, after another run", third);

        Assert.Equal(
            [.. Enumerable.Range(1, 5).Select(i => ($"first launch, run {i}", false)),
             ("first day, second launch", false), ("second day", false),
             ("third day, at launch", false), ("third day, after a run", true), ("third day, after another run", false)],
            asked);
        // Its record is a file of its own: the store holds no key for it.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(folder.Path, LaunchDayFile.FileName)).Length);
        Assert.Empty(fileLog);
    }

    [Fact]
    public void Never_is_kept_and_the_prompt_adds_no_key_beyond_its_answer_and_days()
    {
        var store = new MemoryPreferenceStore();
        var clock = new FixedClock(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));
        TwoEarlierDays(store, clock);

        var third = LaunchAndRun(store, clock);
        Assert.True(third.IsVisible("RatePrompt"));
        Assert.True(third.Runtime.Services.Get<OverlayState>().PausesSound);
        third.TapOrFail(PlatformControls.RateNever);
        Assert.False(third.IsVisible("RatePrompt"));
        Assert.False(third.Runtime.Services.Get<OverlayState>().PausesSound);

        // After 400 days the earlier ask no longer counts towards the yearly limit, so a hidden
        // prompt can be put down to the stored answer.
        clock.Now = clock.Now.AddDays(400);
        Assert.False(LaunchAndRun(store, clock).IsVisible("RatePrompt"));
        // Taking away the game's known keys leaves what the prompt itself added. The ordinal sort
        // makes the comparison independent of the store's order; the expected keys are listed in
        // that same order.
        var ownKeys = store.Snapshot().Select(e => e.Key).Except(SavedKeys.All.Select(k => k.Key)).Order(StringComparer.Ordinal);
        Assert.Equal([OfflineRatePrompt.AnswerKey, OfflineRatePrompt.AskedOnDaysKey], ownKeys);
        Assert.Equal(OfflineRatePrompt.AnswerNever, store.GetString(OfflineRatePrompt.AnswerKey));
    }

    [Fact]
    public void Rate_now_opens_the_store_page_and_Later_asks_again_only_on_a_later_launch()
    {
        var store = new MemoryPreferenceStore();
        var clock = new FixedClock(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));
        TwoEarlierDays(store, clock);

        var session = LaunchAndRun(store, clock);
        session.TapOrFail(PlatformControls.RateLater);
        Assert.False(session.IsVisible("RatePrompt"));
        // Another run in the same launch: not again.
        RunAndBack(session);
        Assert.False(session.IsVisible("RatePrompt"));

        // The clock has not moved, so Later holds for one launch, not for a day.
        var next = LaunchAndRun(store, clock);
        next.TapOrFail(PlatformControls.RateNow);
        Assert.Equal([GameConfig.Default.StorePageUrl], ((RecordingAppServices)next.Runtime.App).OpenedUrls);

        // Choosing to rate must silence the prompt for good; the long gap rules out the yearly
        // limit as the cause.
        clock.Now = clock.Now.AddDays(400);
        Assert.False(LaunchAndRun(store, clock).IsVisible("RatePrompt"));
    }

    [Fact]
    public void Three_asks_a_year_at_most()
    {
        var store = new MemoryPreferenceStore();
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero));
        TwoEarlierDays(store, clock);
        var asked = new List<bool>();
        // Launches fall on 1 January, 31 January, 2 March, 1 April and 1 May. The first three ask
        // and use up the year's allowance. By 15 January 2026 the first ask is 379 days old and
        // drops out, leaving two, so the prompt returns.
        for (var launch = 0; launch < 5; launch++)
        {
            var session = LaunchAndRun(store, clock);
            asked.Add(session.IsVisible("RatePrompt"));
            if (session.IsVisible("RatePrompt")) session.TapOrFail(PlatformControls.RateLater);
            clock.Now = clock.Now.AddDays(30);
        }
        Assert.Equal([true, true, true, false, false], asked);
        clock.Now = new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero);
        Assert.True(LaunchAndRun(store, clock).IsVisible("RatePrompt"));
    }

    [Fact]
    public void A_replay_asks_where_the_recorded_launch_asked_since_its_header_carries_the_launch_days()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(SavedKeys.GameOpenCounter, 10);
        store.SetFloat(SavedKeys.TeachPlayer, 100);
        // The day count is handed in directly, without a day file, as it is the value the
        // recording has to carry.
        var session = GameSession.Start(new GameSessionOptions { Prefs = store, ConfigureServices = rt => rt.Services.Set(new LaunchDays(3, false)) });
        var recorder = ReplayRecorder.Start(session);
        session.Step();
        session.TapOrFail(MenuControls.Play);
        session.TapOrFail(MenuControls.SelectCar1);
        session.TapOrFail(MenuControls.MissionPlay);
        session.StepUntilScene(GameScenes.Run);
        session.Step(30);
        Assert.True(session.Apply(InputEvent.Call(HostCalls.Back)));
        session.StepUntilScene(GameScenes.Menu);
        // This tap does double duty: it fails at once if the recorded session did not ask, and it
        // becomes an input that a replay can carry out only if its own prompt is on screen.
        session.TapOrFail(PlatformControls.RateLater);
        session.Step(10);
        var text = recorder.ToText();
        Assert.Contains("launchdays 3", text.Split('\n'));

        var player = new ReplayPlayer(ReplayReader.Parse(text, "asked.txt"));
        player.PlayToEnd();
        Assert.True(player.Finished);

        // Without the count the replayed launch is a first one: the prompt never comes up.
        var withoutCount = string.Join('\n', text.Split('\n').Where(l => !l.StartsWith("launchdays", StringComparison.Ordinal)));
        var e = Assert.Throws<ReplayMismatchException>(new ReplayPlayer(ReplayReader.Parse(withoutCount, "asked.txt")).PlayToEnd);
        Assert.Contains($"control '{PlatformControls.RateLater}' is not on screen", e.Message);
    }

    [Fact]
    public void The_launch_day_file_counts_different_days_keeps_a_few_and_shrugs_off_damage()
    {
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 1, 8, 0, 0, TimeSpan.Zero));
        var seen = new List<LaunchDays>();
        // From 08:00 the launches are at 08:00 and 13:00 on one day, then one and ten days after
        // it, which gives counts 1, 1, 2 and 3. Days need not follow each other to count.
        foreach (var hours in new[] { 0, 5, 24, 24 * 10 })
        {
            clock.Now = new DateTimeOffset(2025, 3, 1, 8, 0, 0, TimeSpan.Zero).AddHours(hours);
            seen.Add(LaunchDayFile.Note(folder.Path, clock, fileLog.Add));
        }
        Assert.Equal([new LaunchDays(1, true), new LaunchDays(1, false), new LaunchDays(2, false), new LaunchDays(3, false)], seen);

        var path = Path.Combine(folder.Path, LaunchDayFile.FileName);
        // Twenty more days on top of the three already noted force the file to drop entries, down
        // to DaysKept.
        for (var day = 20; day < 40; day++)
        {
            clock.Now = new DateTimeOffset(2025, 3, 1, 8, 0, 0, TimeSpan.Zero).AddDays(day);
            LaunchDayFile.Note(folder.Path, clock, fileLog.Add);
        }
        Assert.Equal(LaunchDayFile.DaysKept, File.ReadAllLines(path).Length);

        // Damaged lines are skipped; the good ones still count.
        File.WriteAllText(path, "738000\nrubbish\n-4\n\n738001\n");
        // The two readable days plus today's make 3. The -4 is a number but no usable day, and it
        // is skipped like the text and the blank line. Earlier days exist, so this is no first
        // launch.
        Assert.Equal(new LaunchDays(3, false), LaunchDayFile.Note(folder.Path, clock, fileLog.Add));
        Assert.Empty(fileLog);

        // A folder where the file should be: one line, and the launch counts as a first one.
        File.Delete(path);
        // The file had to be deleted first, as a directory cannot take a name in use.
        Directory.CreateDirectory(path);
        Assert.Equal(LaunchDays.First, LaunchDayFile.Note(folder.Path, clock, fileLog.Add));
        // Both lines come from the single call above, because the log was still empty just before
        // it.
        Assert.Equal(2, fileLog.Count);
        Assert.All(fileLog, l => Assert.StartsWith("The rate prompt cannot ", l, StringComparison.Ordinal));
    }
}
