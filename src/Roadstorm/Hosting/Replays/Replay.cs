namespace Roadstorm.Hosting;

/// <summary>What a run starts from: the random seed, the game's version, the first scene and the saved progress.</summary>
public sealed record ReplayHeader(
    ulong Seed,
    string Version,
    int StartScene,
    bool NoAds,
    IReadOnlyList<(string Key, PreferenceType Type, string Value)> Progress,
    int LaunchDays = 0)
{
    /// <summary>The header of a session that is about to be recorded.</summary>
    public static ReplayHeader Of(GameSession session)
    {
        if (session.Frame != 0)
            throw new InvalidOperationException($"A recording must start before the first frame (the session is at frame {session.Frame}).");
        if (session.Runtime.Random is not SeededRandom seeded)
            throw new InvalidOperationException("Only a session with a seeded random source can be recorded.");
        var noAds = session.Runtime.Services.Find<GameConfig>()?.NoAds ?? false;
        // The rate prompt's record lives outside the saved progress, so the header carries what it said.
        var launchDays = session.Runtime.Services.Find<LaunchDays>()?.Count ?? 0;
        return new ReplayHeader(seeded.Seed, GameVersion.Current, session.StartScene, noAds, session.StartingProgress, launchDays);
    }

    /// <summary>A throwaway store holding the starting progress, so playing never touches the player's own.</summary>
    public MemoryPreferenceStore CreateProgressStore()
    {
        var store = new MemoryPreferenceStore();
        foreach (var (key, type, value) in Progress)
        {
            var parsed = PreferenceValue.Parse(type, value);
            switch (type)
            {
                case PreferenceType.Int: store.SetInt(key, parsed.Int); break;
                case PreferenceType.Float: store.SetFloat(key, parsed.Float); break;
                default: store.SetString(key, parsed.Text ?? ""); break;
            }
        }
        return store;
    }
}

/// <summary>One recorded input: the frames stepped before it and the file line it came from (0 when recorded live).</summary>
public readonly record struct ReplayEvent(long Frame, InputEvent Input, int Line = 0);

/// <summary>
/// A whole replay: where it starts, its inputs in frame order, and the number of frames the run
/// lasted. <paramref name="Notice"/> is the one line to show when the file's end was cut short.
/// </summary>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayEvent> Events, long EndFrame, string SourceName = "replay", string? Notice = null)
{
    /// <summary>What the recorder saw of each run that ended, in order (none in a replay recorded before claims were written).</summary>
    public IReadOnlyList<RunClaim> Claims { get; init; } = [];
}
