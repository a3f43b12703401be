namespace Roadstorm.Engine;

/// <summary>
/// Cached "a/b" label texts (optionally after a fixed prefix), for counters such as roads crossed
/// or seconds of a limit: each text is built once, so a counter that ticks makes no garbage.
/// </summary>
public static class RatioText
{
    // Bounded: past this many texts new ones are built each time rather than kept.
    private const int MaxCached = 8192;
    private static readonly Dictionary<(string Prefix, int Value, int Of), string> cache = new();

    public static string Of(int value, int of, string prefix = "")
    {
        var key = (prefix, value, of);
        if (cache.TryGetValue(key, out var text)) return text;
        text = string.Concat(prefix, NumberText.Of(value), "/", NumberText.Of(of));
        if (cache.Count < MaxCached) cache[key] = text;
        return text;
    }
}
