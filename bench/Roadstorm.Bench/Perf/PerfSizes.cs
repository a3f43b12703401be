namespace Roadstorm.Bench.Perf;

/// <summary>How much each figure plays: `quick` is a few minutes in all, `full` takes its time.</summary>
public sealed record PerfSizes
{
    public required bool Full { get; init; }
    public required int SimFrames { get; init; }
    public required int SimWarmupFrames { get; init; }
    public required long LadderMaxFrames { get; init; }
    public required int StutterSeconds { get; init; }
    public required int WindowFrames { get; init; }
    public required int StartupRounds { get; init; }
    public required int IdleSeconds { get; init; }

    public const int AllocFrames = 3600;
    // More than one whole run of level 18 (at most 32 s live).
    public const int AllocWarmupFrames = 2400;
    public const int ReplayFrames = 600;

    public static readonly PerfSizes Quick = new()
    {
        Full = false, SimFrames = 4000, SimWarmupFrames = 120, LadderMaxFrames = 400_000,
        // Seven starts each: the median of three moved by 0.15 between runs minutes apart (1.20-1.36),
        // and a start costs less than half a second.
        StutterSeconds = 30, WindowFrames = 300, StartupRounds = 7, IdleSeconds = 5,
    };

    public static readonly PerfSizes FullSize = new()
    {
        Full = true, SimFrames = 30_000, SimWarmupFrames = 120, LadderMaxFrames = 3_000_000,
        // Half an hour of play: a collection that comes only now and then still shows.
        StutterSeconds = 1800, WindowFrames = 1200, StartupRounds = 7, IdleSeconds = 20,
    };
}
