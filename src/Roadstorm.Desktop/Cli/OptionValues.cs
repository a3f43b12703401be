using System.CommandLine.Parsing;
using System.Globalization;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Cli;

/// <summary>
/// How the command line's values are read: whole numbers in invariant culture, refused with a
/// message naming the option, and window sizes held to the range the settings allow.
/// </summary>
public static class OptionValues
{
    /// <summary>The last value given for the option (a repeated option keeps its last value).</summary>
    private static string Text(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    public static long? WholeNumber(ArgumentResult r, string option, long min, long max, string what)
    {
        var text = Text(r);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        r.AddError($"{option} takes {what}, not '{text}'.");
        return null;
    }

    public static ulong? Seed(ArgumentResult r, string option)
    {
        var text = Text(r);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{option} takes a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return null;
    }

    /// <summary>A folder name: an empty one would put the player's files in no folder at all.</summary>
    public static string? Folder(ArgumentResult r, string option)
    {
        var text = Text(r);
        if (!string.IsNullOrWhiteSpace(text)) return text;
        r.AddError($"{option} needs a folder name, not an empty one.");
        return null;
    }

    public static string? FileName(ArgumentResult r, string option)
    {
        var text = Text(r);
        if (!string.IsNullOrWhiteSpace(text)) return text;
        r.AddError($"{option} needs a file name, not an empty one.");
        return null;
    }

    /// <summary>
    /// A window side held between the smallest window the game draws in and the largest the settings
    /// accept; the note (or null) says what was changed.
    /// </summary>
    public static int? WindowSide(int? asked, string option, int min, List<string> notes)
    {
        if (asked is not { } value) return null;
        var held = Math.Clamp(value, min, DesktopSettings.MaxWindowSide);
        if (held != value) notes.Add($"{option} {value} is outside {min}..{DesktopSettings.MaxWindowSide} pixels; the window uses {held}.");
        return held;
    }
}
