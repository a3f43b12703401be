namespace Roadstorm.Hosting;

/// <summary>
/// The furthest the player's wins have taken the saved level, kept in a record table of its own
/// apart from the saved progress. REPLAY on a won level steps the saved level back (that rule
/// stays); this record is what lets the main menu offer the win back when the replay is lost.
/// </summary>
public sealed class FurthestLevel(IRecordTable table)
{
    private const string Key = "reachedByWin";

    /// <summary>The saved level a win last raised it to at its highest, or null before any win.</summary>
    public int? Reached => table.TryGet(Key, out var value) && value >= 0 ? (int)value : null;

    /// <summary>A run was won: the saved level it raised.</summary>
    public void NoteWin(float savedLevelAfterWin)
    {
        var level = (int)savedLevelAfterWin;
        if (level < 0 || Reached is { } reached && reached >= level) return;
        table.Set(Key, level);
    }

    /// <summary>The level a continue would brief, when the saved level is below the furthest win; else null.</summary>
    public int? Offer(float savedLevel) => Reached is { } reached && savedLevel < reached ? (int)savedLevel + 1 : null;
}
