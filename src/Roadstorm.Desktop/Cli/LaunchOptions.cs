namespace Roadstorm.Desktop.Cli;

/// <summary>What the command line asked for; null values leave the settings file in charge.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public bool Windowed { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Mute { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool LogConsole { get; init; }
    public bool ShowProgress { get; init; }
    public bool NoAds { get; init; }

    /// <summary>The advert stand-in in the window for this launch (off by default there); --no-ads wins.</summary>
    public bool Ads { get; init; }

    // Who plays: the autopilot, or a replay file; and where the session is recorded.
    public bool Autopilot { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>A replay file whose claims are checked headless (nothing else runs).</summary>
    public string? Verify { get; init; }

    /// <summary>Today's daily challenge instead of the ladder.</summary>
    public bool Daily { get; init; }

    /// <summary>The REPLAYS screen opens at start.</summary>
    public bool Replays { get; init; }

    /// <summary>Which speed effects are on (the bench's hidden --feel); null for all.</summary>
    public Rendering.Feel.FeelSwitches? Feel { get; init; }

    /// <summary>A folder the documentation's pictures of the speed effects are saved into (hidden --feel-shots).</summary>
    public string? FeelShots { get; init; }

    /// <summary>What the command line changed to make a value usable (a window size held in range).</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];
}
