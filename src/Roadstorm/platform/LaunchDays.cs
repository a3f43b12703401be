namespace Roadstorm.Platform;

/// <summary>
/// On how many different days the player has launched the game, this launch included, as the
/// rate prompt's own record tells it (a file of its own, apart from the saved progress). A session
/// finds it among the runtime's services; without one it is a first launch.
/// </summary>
public sealed record LaunchDays(int Count, bool FirstLaunch)
{
    /// <summary>The first launch of the game: one day, nothing before it.</summary>
    public static LaunchDays First { get; } = new(1, true);

    /// <summary>What a recorded session saw, for its replay (0: not recorded, taken as a first launch).</summary>
    public static LaunchDays Replayed(int count) => count <= 1 ? First : new LaunchDays(count, false);

    /// <summary>The days before this launch plus today.</summary>
    public static LaunchDays From(IReadOnlyCollection<int> earlierDays, int today) =>
        new(earlierDays.Append(today).Distinct().Count(), earlierDays.Count == 0);
}
