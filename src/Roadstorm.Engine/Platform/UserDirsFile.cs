namespace Roadstorm.Engine;

/// <summary>
/// Reads a folder out of the desktop's user-dirs.dirs (~/.config/user-dirs.dirs), the file in which
/// the desktop names the user's folders (XDG_PICTURES_DIR="$HOME/Bilder"). Values are either
/// absolute or start with $HOME; a backslash takes the next character as it is; the last line for a
/// name counts. A folder set to the home folder itself is switched off there, so it counts as unset.
/// </summary>
public static class UserDirsFile
{
    /// <summary>Larger than any such file; a bigger one is not read.</summary>
    public const long MaxBytes = 64 << 10;

    public static string? Find(string text, string name, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(name, StringComparison.Ordinal)) continue;
            var rest = line[name.Length..].TrimStart();
            if (!rest.StartsWith('=')) continue;
            rest = rest[1..].TrimStart();
            if (!rest.StartsWith('"')) continue;
            if (Value(rest[1..], home) is { } value) found = value;
        }
        return found is not null && !SameFolder(found, home) ? found : null;
    }

    // What follows the opening quote: the folder, or null when the line is not a valid one.
    private static string? Value(string quoted, string home)
    {
        var relative = quoted.StartsWith("$HOME", StringComparison.Ordinal);
        if (relative)
        {
            quoted = quoted[5..];
            if (quoted.StartsWith('/')) quoted = quoted[1..];
            else if (!quoted.StartsWith('"')) return null;
        }
        else if (!quoted.StartsWith('/'))
        {
            return null;
        }
        var value = new System.Text.StringBuilder();
        for (var i = 0; i < quoted.Length; i++)
        {
            var c = quoted[i];
            if (c == '"') return relative ? Path.Combine(home, value.ToString()) : value.ToString();
            if (c == '\\' && i + 1 < quoted.Length) c = quoted[++i];
            value.Append(c);
        }
        return null; // no closing quote
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);
}
