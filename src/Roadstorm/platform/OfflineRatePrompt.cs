using System.Globalization;

namespace Roadstorm.Platform;

/// <summary>
/// The rate-this-game dialog. It is told the start count at every start of the main menu and asks
/// only at a natural break, once the player has launched the game on a few different days (the
/// <see cref="LaunchDays"/> service, from its own file); the player's answer and the days it asked
/// are kept in the preference store under keys of its own.
/// </summary>
public sealed class OfflineRatePrompt : IRatePrompt
{
    public const string AnswerKey = "platform.ratePrompt.answer";
    public const string AskedOnDaysKey = "platform.ratePrompt.askedOnDays";
    public const string AnswerNever = "never";
    public const string AnswerRated = "rated";

    private readonly GameRuntime runtime;
    private readonly GameConfig config;
    private readonly OverlayState overlays;
    private readonly TimeProvider clock;
    private int menuStartsThisLaunch;
    private bool askedThisLaunch;

    public OfflineRatePrompt(GameRuntime runtime, GameConfig config, OverlayState overlays, TimeProvider? clock = null)
    {
        this.runtime = runtime;
        this.config = config;
        this.overlays = overlays;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The dialog on screen, if it is up.</summary>
    public GameObject? View { get; private set; }

    public int LastStartCount { get; private set; }

    public void Init(int startCount)
    {
        LastStartCount = startCount;
        menuStartsThisLaunch++;
        // The first menu of a launch is the launch itself; later ones follow a run.
        var atBreak = menuStartsThisLaunch > 1 && runtime.Scenes.ActiveSceneIndex == GameScenes.Menu;
        var answer = runtime.Prefs.GetString(AnswerKey);
        var declined = answer == AnswerNever || answer == AnswerRated;
        var launches = runtime.Services.Find<LaunchDays>() ?? LaunchDays.First;
        if (!RatePromptRules.ShouldAsk(startCount, atBreak, askedThisLaunch, declined, AskedOnDays(), Today, launches)) return;
        askedThisLaunch = true;
        RecordAsked();
        View = OverlayViews.Spawn(runtime, RatePromptView.Build(this));
        overlays.Opened(View);
    }

    internal void RateNow()
    {
        runtime.Prefs.SetString(AnswerKey, AnswerRated);
        ProfilePages.Open(runtime, config.StorePageUrl);
        Close();
    }

    internal void Later() => Close();

    internal void Never()
    {
        runtime.Prefs.SetString(AnswerKey, AnswerNever);
        Close();
    }

    private void Close()
    {
        if (View.IsAlive()) runtime.Destroy(View);
        View = null;
    }

    private int Today => (int)(clock.GetUtcNow().ToUnixTimeSeconds() / 86_400);

    private List<int> AskedOnDays()
    {
        var days = new List<int>();
        foreach (var part in runtime.Prefs.GetString(AskedOnDaysKey).Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var day)) days.Add(day);
        return days;
    }

    private void RecordAsked()
    {
        var today = Today;
        // Only the last year matters; older days are dropped so the value stays short.
        var kept = AskedOnDays().Where(d => today - d < RatePromptRules.DaysPerYear).Append(today);
        runtime.Prefs.SetString(AskedOnDaysKey, string.Join(",", kept.Select(d => d.ToString(CultureInfo.InvariantCulture))));
    }
}
