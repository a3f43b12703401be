namespace Roadstorm.Platform;

/// <summary>When the rate prompt may ask: a pure decision, so every rule can be checked on its own.</summary>
public static class RatePromptRules
{
    public const int FirstStartToAsk = 3;
    public const int MaxAsksPerYear = 3;
    public const int DaysPerYear = 365;

    /// <summary>The player has launched the game on this many different days before it asks at all.</summary>
    public const int LaunchDaysToAsk = 3;

    /// <param name="startCount">starts of the game so far, this one included</param>
    /// <param name="atNaturalBreak">back on the main menu after a run (not the menu of the launch)</param>
    /// <param name="askedThisLaunch">the prompt was already up in this launch</param>
    /// <param name="declined">the player chose "Never" or has rated the game</param>
    /// <param name="askedOnDays">days (since 1970) on which it asked before</param>
    /// <param name="launches">on how many days the game was launched, and whether this is the first launch</param>
    public static bool ShouldAsk(int startCount, bool atNaturalBreak, bool askedThisLaunch, bool declined, IReadOnlyList<int> askedOnDays, int today, LaunchDays launches)
    {
        // The start count rises with every return to the menu; a new player is left alone until
        // they have come back on a few different days.
        if (launches.FirstLaunch || launches.Count < LaunchDaysToAsk) return false;
        if (declined || askedThisLaunch || !atNaturalBreak || startCount < FirstStartToAsk) return false;
        var lastYear = 0;
        foreach (var day in askedOnDays)
            if (today - day < DaysPerYear) lastYear++;
        return lastYear < MaxAsksPerYear;
    }
}
