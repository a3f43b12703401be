using System.Text;

namespace Roadstorm.Desktop.Settings;

/// <summary>
/// Reads and writes settings.toml. Every value is read and checked on its own: a bad one is named
/// in one line and replaced by its default, so a broken line never keeps the game from starting
/// nor costs the other settings. The keys are those of <see cref="SettingsKeys"/>.
/// </summary>
public static class SettingsFile
{
    /// <summary>The largest settings file read; the game writes about 4 KB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads the file, creating it with the defaults when it does not exist yet.</summary>
    /// <param name="ahead">The file as parsed earlier on another thread: used when the text read now is the same.</param>
    public static DesktopSettings LoadOrCreate(string path, List<string> messages, ParsedAhead? ahead = null)
    {
        if (!RegularFile.Exists(path))
        {
            var defaults = DesktopSettings.Default;
            try
            {
                AtomicFile.ReplaceText(path, Write(defaults));
                messages.Add($"Settings: wrote the defaults to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                messages.Add($"Settings: could not create {path} ({e.Message.TrimEnd('.')}); using the defaults");
            }
            return defaults;
        }
        return Load(path, messages, ahead);
    }

    /// <summary>Reads the file; a missing one is the defaults, and nothing is written.</summary>
    public static DesktopSettings Load(string path, List<string> messages, ParsedAhead? ahead = null)
    {
        if (!RegularFile.Exists(path)) return DesktopSettings.Default;
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messages.Add($"Settings: could not read {path} ({e.Message.TrimEnd('.')}); using the defaults");
            return DesktopSettings.Default;
        }
        if (ahead is not null && ahead.Text == text)
        {
            messages.AddRange(ahead.Messages);
            return ahead.Settings;
        }
        return Parse(text, messages);
    }

    /// <summary>A settings text and what <see cref="Parse"/> made of it.</summary>
    public sealed record ParsedAhead(string Text, DesktopSettings Settings, IReadOnlyList<string> Messages);

    /// <summary>
    /// Reads and parses the file on another thread, writing nothing and saying nothing, so the TOML
    /// reader's start-up is done by the time the window has opened; null when there is no file to read.
    /// </summary>
    public static Task<ParsedAhead?> ParseAhead(string path) => Task.Run(() =>
    {
        try
        {
            if (!RegularFile.Exists(path)) return null;
            var text = RegularFile.ReadAllText(path, MaxFileBytes);
            var messages = new List<string>();
            return new ParsedAhead(text, Parse(text, messages), messages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    });

    public static bool TrySave(string path, DesktopSettings settings, List<string> messages)
    {
        try
        {
            AtomicFile.ReplaceText(path, Write(settings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messages.Add($"Settings: could not save {path} ({e.Message.TrimEnd('.')})");
            return false;
        }
    }

    public static DesktopSettings Parse(string text, List<string> messages)
    {
        var settings = DesktopSettings.Default;
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in SettingsText.Read(text, SettingsKeys.IsTable, messages))
        {
            if (SettingsKeys.Find(entry.Table, entry.Key) is not { } setting)
            {
                var name = entry.Table.Length == 0 ? entry.Key : $"{entry.Table}.{entry.Key}";
                messages.Add($"Settings: \"{name}\" is not a setting; it is ignored");
                continue;
            }
            settings = setting.Apply(settings, entry.Value, messages);
            lines[setting.Name] = entry.Line;
        }
        return BindingClashes.Resolve(settings, lines, messages);
    }

    /// <summary>The settings as a commented TOML document.</summary>
    public static string Write(DesktopSettings s)
    {
        var b = new StringBuilder();
        b.AppendLine("# Roadstorm settings. Edit while the game is closed; a bad value is reported in the log");
        b.AppendLine("# and its default is used. Delete this file to get the defaults back.");
        foreach (var (table, comment) in SettingsKeys.Tables)
        {
            b.AppendLine();
            b.AppendLine($"[{table}]");
            Comment(b, comment);
            foreach (var setting in SettingsKeys.All.Where(k => k.Table == table))
            {
                Comment(b, setting.Comment);
                b.AppendLine($"{setting.Key} = {setting.Written(s)}");
            }
        }
        return b.ToString();
    }

    private static void Comment(StringBuilder b, string? comment)
    {
        if (comment is null) return;
        foreach (var line in comment.Split('\n')) b.AppendLine("# " + line);
    }
}
