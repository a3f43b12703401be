using System.Globalization;

namespace Roadstorm.Desktop.Settings;

/// <summary>
/// The settings the window needs before it opens. <see cref="Peek"/> reads them from settings.toml
/// with a plain line reader, so the TOML library (and its start-up cost) waits until the window
/// shows; anything it cannot read plainly is left at its default, as the full reader would do.
/// </summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen, bool VSync, WindowPosition? Position = null)
{
    public static WindowSettings Of(DesktopSettings s) => new(s.WindowWidth, s.WindowHeight, s.Fullscreen, s.VSync, s.WindowPosition);

    public static WindowSettings Peek(string path)
    {
        try
        {
            return File.Exists(path) ? Read(RegularFile.ReadAllText(path, SettingsFile.MaxFileBytes)) : Of(DesktopSettings.Default);
        }
        catch (IOException)
        {
            return Of(DesktopSettings.Default);
        }
        catch (UnauthorizedAccessException)
        {
            return Of(DesktopSettings.Default);
        }
    }

    public static WindowSettings Read(string text)
    {
        var d = DesktopSettings.Default;
        int width = d.WindowWidth, height = d.WindowHeight;
        bool fullscreen = d.Fullscreen, vsync = d.VSync;
        var position = d.WindowPosition;
        var table = "";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash].TrimEnd();
            if (line.Length == 0) continue;
            if (line.StartsWith('['))
            {
                table = line.Trim('[', ']', ' ');
                continue;
            }
            var equals = line.IndexOf('=');
            if (table != "window" || equals <= 0) continue;
            var key = line[..equals].Trim();
            var value = line[(equals + 1)..].Trim();
            switch (key)
            {
                case "width": width = Size(value, d.WindowWidth, DesktopSettings.MinWidth); break;
                case "height": height = Size(value, d.WindowHeight, DesktopSettings.MinHeight); break;
                case "fullscreen": fullscreen = Flag(value, d.Fullscreen); break;
                case "vsync": vsync = Flag(value, d.VSync); break;
                case "position": position = Place(value); break;
            }
        }
        return new WindowSettings(width, height, fullscreen, vsync, position);
    }

    private static int Size(string value, int fallback, int min) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= DesktopSettings.MaxWindowSide ? v : fallback;

    // "[x, y]" as the settings write it; anything else lets the system place the window.
    private static WindowPosition? Place(string value)
    {
        if (!value.StartsWith('[') || !value.EndsWith(']')) return null;
        var parts = value[1..^1].Split(',');
        if (parts.Length != 2) return null;
        var limit = DesktopSettings.MaxWindowOffset;
        return int.TryParse(parts[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var x)
            && int.TryParse(parts[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var y)
            && Math.Abs(x) <= limit && Math.Abs(y) <= limit
            ? new WindowPosition(x, y)
            : null;
    }

    private static bool Flag(string value, bool fallback) => value switch { "true" => true, "false" => false, _ => fallback };
}
