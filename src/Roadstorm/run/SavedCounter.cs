namespace Roadstorm.Run;

/// <summary>
/// Adds to a saved count without wrapping: a count at int.MaxValue stays there instead of turning
/// negative (a negative diamond or missile stock would lock the player out).
/// </summary>
public static class SavedCounter
{
    /// <summary>Adds <paramref name="amount"/> to the saved int at <paramref name="key"/>, held within int's range; the new value.</summary>
    public static int Add(IPreferenceStore prefs, string key, int amount)
    {
        var value = Add(prefs.GetInt(key), amount);
        prefs.SetInt(key, value);
        return value;
    }

    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
