namespace Roadstorm.Desktop.Settings;

/// <summary>One key of settings.toml: where it is, the comment written above it, and how it reads into the settings.</summary>
public abstract class Setting(string table, string key, string? comment)
{
    public string Table { get; } = table;
    public string Key { get; } = key;

    /// <summary>Lines written above the key (without the '#'), or null.</summary>
    public string? Comment { get; } = comment;

    /// <summary>The dotted name the warning lines use, such as "window.width".</summary>
    public string Name => $"{Table}.{Key}";

    /// <summary>The key's value in <paramref name="settings"/> as TOML text.</summary>
    public abstract string Written(DesktopSettings settings);

    /// <summary>
    /// The settings with this key set from a TOML value; a value that cannot be used keeps the
    /// default and costs one line on <paramref name="messages"/>.
    /// </summary>
    public abstract DesktopSettings Apply(DesktopSettings settings, object value, List<string> messages);

    public static Setting Of<T>(string table, string key, string? comment, SettingKind<T> kind,
        Func<DesktopSettings, T> get, Func<DesktopSettings, T, DesktopSettings> set) =>
        new Typed<T>(table, key, comment, kind, get, set);

    private sealed class Typed<T>(string table, string key, string? comment, SettingKind<T> kind,
        Func<DesktopSettings, T> get, Func<DesktopSettings, T, DesktopSettings> set) : Setting(table, key, comment)
    {
        public override string Written(DesktopSettings settings) => kind.Write(get(settings));

        public override DesktopSettings Apply(DesktopSettings settings, object value, List<string> messages)
        {
            var read = kind.Read(value);
            if (read.Ok) return set(settings, read.Value);
            var shown = kind.Write(get(DesktopSettings.Default));
            messages.Add($"Settings: \"{Name}\" must be {read.Expected ?? kind.Expected}; using the default {shown}");
            return settings;
        }
    }
}
