namespace Roadstorm.Testing.Reliability;

/// <summary>How much each reliability check does: the quick tests and the soak share the code, not the size.</summary>
public sealed record SoakSizes(int Kills, int TornCases, int[] StormSeeds, long StormFrames, long LongPlayFrames, int LongLifeEvery)
{
    public static SoakSizes Quick { get; } = new(Kills: 20, TornCases: 48, StormSeeds: [1], StormFrames: 20_000, LongPlayFrames: 0, LongLifeEvery: 0);

    public static SoakSizes Soak { get; } = new(Kills: 200, TornCases: 600, StormSeeds: [1, 2, 3, 4, 5], StormFrames: 100_000,
        LongPlayFrames: 1_000_000, LongLifeEvery: 10);
}
