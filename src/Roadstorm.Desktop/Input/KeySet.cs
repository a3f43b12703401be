/*
 * Parses key names into an array once, then answers held and just-pressed queries by polling
 * raylib for each key, and gives the keys' display names.
 */
using Raylib_cs;

namespace Roadstorm.Desktop.Input;

/// <summary>The keys bound to one action, parsed once from the settings.</summary>
public sealed class KeySet
{
    private readonly KeyboardKey[] keys;

    /// <summary>
    /// Case is ignored, and names that fail to parse are dropped along with repeats: "a", "A",
    /// "bogus" leaves just A.
    /// </summary>
    public KeySet(IEnumerable<string> names) =>
        keys = names.Select(n => Enum.TryParse<KeyboardKey>(n, true, out var k) ? k : KeyboardKey.Null)
            .Where(k => k != KeyboardKey.Null).Distinct().ToArray();

    public bool Down()
    {
        foreach (var k in keys)
            if (Raylib.IsKeyDown(k)) return true;
        return false;
    }

    /// <summary>
    /// Unlike Down, a key that stays held counts only in the frame it went down; an empty set gives
    /// false.
    /// </summary>
    public bool Pressed()
    {
        foreach (var k in keys)
            if (Raylib.IsKeyPressed(k)) return true;
        return false;
    }

    /// <summary>The first key's name for legends ("A", "Space").</summary>
    public string FirstName => keys.Length > 0 ? Describe(keys[0]) : "(none)";

    public string Names => keys.Length == 0 ? "(none)" : string.Join(" / ", keys.Select(Describe));

    public static string Describe(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => "←",
        KeyboardKey.Right => "→",
        KeyboardKey.Up => "↑",
        KeyboardKey.Down => "↓",
        KeyboardKey.Escape => "Esc",
        _ => key.ToString(),
    };
}
