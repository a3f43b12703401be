namespace Roadstorm.Engine;

public enum PreferenceType { Int, Float, String }

/// <summary>
/// Saved progress: typed values by key. A missing key reads the default (0, 0.0, ""); a key read as
/// another type than it was written reads the default too. Writes are kept at once.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>Every key with its type and value, ordered by key.</summary>
    IReadOnlyList<(string Key, PreferenceType Type, string Value)> Snapshot();
}

/// <summary>A store that lives in memory only (tests, demos, replays).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values = new();

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == PreferenceType.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => values[key] = PreferenceValue.Of(value);
    public void SetFloat(string key, float value) => values[key] = PreferenceValue.Of(value);
    public void SetString(string key, string value) => values[key] = PreferenceValue.Of(value);
    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyList<(string Key, PreferenceType Type, string Value)> Snapshot() =>
        values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.Type, p.Value.ToText())).ToList();

    /// <summary>Copies every value of another store (a throwaway copy of saved progress).</summary>
    public static MemoryPreferenceStore CopyOf(IPreferenceStore source)
    {
        var copy = new MemoryPreferenceStore();
        foreach (var (key, type, value) in source.Snapshot()) copy.values[key] = PreferenceValue.Parse(type, value);
        return copy;
    }
}

/// <summary>One stored value with its type.</summary>
public readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string? Text)
{
    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0, null);
    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0, value ?? "");

    public string ToText() => Type switch
    {
        PreferenceType.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PreferenceType.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };

    public static PreferenceValue Parse(PreferenceType type, string text) => type switch
    {
        PreferenceType.Int => Of(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)),
        PreferenceType.Float => Of(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)),
        _ => Of(text),
    };
}

/// <summary>News about saving for the player: the line for the log and standard error, and a short one for the screen.</summary>
public sealed record StoreNotice(string LogLine, string ScreenLine);
