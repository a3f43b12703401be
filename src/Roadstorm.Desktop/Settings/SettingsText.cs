using Tomlyn;
using Tomlyn.Model;

namespace Roadstorm.Desktop.Settings;

/// <summary>One "key = value" of settings.toml: its table, its value as TOML read it, and its line.</summary>
public sealed record SettingsEntry(string Table, string Key, object Value, int Line);

/// <summary>
/// Splits settings.toml into its statements and reads each value on its own, so that one value
/// TOML cannot read (a number too large, a quote left open) costs that value only and the rest of
/// the file still applies. Each line that is not a setting is reported once.
/// </summary>
public static class SettingsText
{
    /// <summary>The value of a statement TOML could not read; no kind of setting accepts it.</summary>
    public static readonly object Unreadable = new();

    /// <summary>The most lines one value may run over (an array or a text over several lines).</summary>
    private const int MaxValueLines = 1000;

    public static List<SettingsEntry> Read(string text, Func<string, bool> isTable, List<string> messages)
    {
        var lines = text.Split('\n');
        var entries = new List<SettingsEntry>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        string? table = ""; // null: under a header that was reported, so its keys are skipped
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var number = i + 1;
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[')
            {
                table = Header(line, number, isTable, messages);
                continue;
            }
            if (Statement(line) is not var (key, value))
            {
                if (table is not null) messages.Add($"Settings: line {number} ({Shown(line)}) is not a setting; it is ignored");
                continue;
            }
            i = Continue(lines, i, ref value);
            if (table is null) continue;
            var (entryTable, entryKey) = table.Length == 0 && key.IndexOf('.', StringComparison.Ordinal) is var dot and > 0
                ? (key[..dot], key[(dot + 1)..])
                : (table, key);
            var name = entryTable.Length == 0 ? entryKey : $"{entryTable}.{entryKey}";
            if (seen.TryGetValue(name, out var first))
            {
                messages.Add($"Settings: \"{name}\" is set again on line {number}; the one on line {first} is used");
                continue;
            }
            seen[name] = number;
            entries.Add(new SettingsEntry(entryTable, entryKey, Value(value), number));
        }
        return entries;
    }

    // The table a header opens, or null (with its line) when it is not one to read.
    private static string? Header(string line, int number, Func<string, bool> isTable, List<string> messages)
    {
        var close = line.IndexOf(']', StringComparison.Ordinal);
        var rest = close < 0 ? "" : line[(close + 1)..].TrimStart();
        var name = close < 0 ? "" : line[1..close].Trim().Trim('"');
        if (line.StartsWith("[[", StringComparison.Ordinal) || close < 0 || rest.Length > 0 && rest[0] != '#' || !IsBareKey(name))
        {
            messages.Add($"Settings: line {number} ({Shown(line)}) is not a table header; the settings under it are ignored");
            return null;
        }
        if (isTable(name)) return name;
        messages.Add($"Settings: [{name}] is not a table of settings; the settings under it are ignored");
        return null;
    }

    private static (string Key, string Value)? Statement(string line)
    {
        var equals = line.IndexOf('=', StringComparison.Ordinal);
        if (equals <= 0) return null;
        var key = line[..equals].Trim();
        if (key.Length > 1 && key[0] == '"' && key[^1] == '"') key = key[1..^1];
        return key.Split('.').All(IsBareKey) ? (key, line[(equals + 1)..]) : null;
    }

    // A value left open (an array, a text in triple quotes) goes on over the next lines.
    private static int Continue(string[] lines, int i, ref string value)
    {
        var taken = 0;
        while (i + 1 < lines.Length && taken++ < MaxValueLines && Openness(value) is var open and not Open.No)
        {
            var next = lines[i + 1].TrimStart();
            // In a list left open, a new key or header starts the next statement.
            if (open == Open.List && (next.StartsWith('[') && next.Length > 1 && char.IsAsciiLetter(next[1]) || Statement(next) is not null && !next.StartsWith('"'))) break;
            value += "\n" + lines[++i];
        }
        return i;
    }

    private enum Open { No, List, Text }

    private static Open Openness(string value)
    {
        var depth = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c == '#')
            {
                while (i < value.Length && value[i] != '\n') i++;
            }
            else if (c is '"' or '\'' && i + 2 < value.Length && value[i + 1] == c && value[i + 2] == c)
            {
                var end = value.IndexOf(new string(c, 3), i + 3, StringComparison.Ordinal);
                if (end < 0) return Open.Text;
                i = end + 2;
            }
            else if (c is '"' or '\'')
            {
                for (i++; i < value.Length && value[i] != c && value[i] != '\n'; i++)
                    if (c == '"' && value[i] == '\\') i++;
            }
            else if (c is '[' or '{') depth++;
            else if (c is ']' or '}') depth--;
        }
        return depth > 0 ? Open.List : Open.No;
    }

    private static object Value(string text)
    {
        try
        {
            return TomlSerializer.Deserialize("v = " + text, SettingsToml.Default.TomlTable) is { } table && table.TryGetValue("v", out var v) ? v : Unreadable;
        }
        catch (Exception)
        {
            return Unreadable;
        }
    }

    private static bool IsBareKey(string key) => key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static string Shown(string line) => "\"" + (line.Length > 60 ? line[..60] + "…" : line) + "\"";
}
