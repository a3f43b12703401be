namespace Roadstorm.Progression;

/// <summary>
/// Levels 3, 6, 10, 14 and 17 have no mission of their own: they replay the mission of the level
/// below under their own number. The shift lowers the saved level to that row, whose briefing then
/// raises it back.
/// </summary>
public static class LevelShift
{
    public static bool IsShifted(float level) => level is 3f or 6f or 10f or 14f or 17f;

    /// <summary>The whole shift, done by the briefing right before it picks the row that undoes it.</summary>
    public static void Apply(IPreferenceStore prefs)
    {
        var level = prefs.GetFloat(SavedKeys.Level);
        if (!IsShifted(level)) return;
        prefs.SetFloat(SavedKeys.Level, level - 1);
        LevelUp.canLevelIncrease = true;
    }

    /// <summary>
    /// The shift as the car-selection opener and the back button do it: only the flag. Lowering the
    /// saved level here would leave it one short until a car is picked, and a player who quit in
    /// between would lose a level; the briefing lowers and restores it within one call instead.
    /// </summary>
    public static void Announce(IPreferenceStore prefs)
    {
        if (IsShifted(prefs.GetFloat(SavedKeys.Level))) LevelUp.canLevelIncrease = true;
    }
}
