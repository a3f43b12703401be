using System.Globalization;

namespace Roadstorm.Hosting;

/// <summary>
/// The day's challenge: one mission of the ladder and one seed, both from the UTC date alone, so
/// every player gets the same run to beat that day. It plays on a throwaway progress of its own
/// (the mission's level, no tutorial, a full missile stock, no adverts), never the player's.
/// </summary>
public sealed record DailyChallenge(DateOnly Date, ulong Seed, int Level)
{
    /// <summary>Missiles in the challenge's stock: the same for everyone, enough for a whole run.</summary>
    public const int Missiles = 300;

    public static DailyChallenge For(DateOnly date)
    {
        var seed = Mix((ulong)(date.Year * 10000 + date.Month * 100 + date.Day));
        var level = (int)(Mix(seed) % LevelLabel.LevelCount);
        return new DailyChallenge(date, seed, level);
    }

    public static DailyChallenge Today(TimeProvider clock) => For(DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime));

    /// <summary>The level as the player counts it, from 1.</summary>
    public int ShownLevel => Level + 1;

    public bool IsRace => LevelUp.RaceRows.Any(r => r.Level == Level);

    public string Kind => IsRace ? "race" : "level run";

    public string DateText => Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"Daily 2027-01-02: level 8, race".</summary>
    public string Title => $"Daily {DateText}: level {NumberText.Of(ShownLevel)}, {Kind}";

    /// <summary>The progress the challenge starts from: the same for every player.</summary>
    public MemoryPreferenceStore CreateProgress()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.Level, Level);
        prefs.SetFloat(SavedKeys.TeachPlayer, 100f);
        prefs.SetInt(SavedKeys.Missiles, Missiles);
        return prefs;
    }

    /// <summary>A session of the challenge; the host adds its own parts through <paramref name="configure"/>.</summary>
    public GameSession Start(Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        var options = configure?.Invoke(new GameSessionOptions()) ?? new GameSessionOptions();
        // What the run starts from is the challenge's, whatever the host set.
        options = options with
        {
            Prefs = CreateProgress(),
            Random = null,
            Seed = Seed,
            StartScene = GameScenes.Menu,
            Config = options.Config with { NoAds = true },
            ResetGameState = true,
        };
        return GameSession.Start(options);
    }

    // SplitMix64's finaliser: neighbouring days get unrelated seeds.
    private static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
