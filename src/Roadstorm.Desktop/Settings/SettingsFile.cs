using System.Globalization;
using System.Text;
using Roadstorm.Desktop.Input;
using Tomlyn;
using Tomlyn.Model;

namespace Roadstorm.Desktop.Settings;

/// <summary>
/// Reads and writes settings.toml. Every value is checked on its own: a bad one is named in one
/// message and replaced by its default, so a broken line never keeps the game from starting.
/// </summary>
public static class SettingsFile
{
    /// <summary>Reads the file, creating it with the defaults when it does not exist yet.</summary>
    public static DesktopSettings LoadOrCreate(string path, List<string> messages)
    {
        if (!File.Exists(path))
        {
            var defaults = DesktopSettings.Default;
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllText(path, Write(defaults));
                messages.Add($"Settings: wrote the defaults to {path}");
            }
            catch (Exception e)
            {
                messages.Add($"Settings: could not create {path} ({e.Message.TrimEnd('.')}); using the defaults");
            }
            return defaults;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e)
        {
            messages.Add($"Settings: could not read {path} ({e.Message.TrimEnd('.')}); using the defaults");
            return DesktopSettings.Default;
        }
        return Parse(text, messages);
    }

    public static bool TrySave(string path, DesktopSettings settings, List<string> messages)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, Write(settings));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            messages.Add($"Settings: could not save {path} ({e.Message.TrimEnd('.')})");
            return false;
        }
    }

    public static DesktopSettings Parse(string text, List<string> messages)
    {
        TomlTable root;
        try
        {
            root = TomlSerializer.Deserialize<TomlTable>(text) ?? new TomlTable();
        }
        catch (Exception e)
        {
            messages.Add($"Settings: the file is not valid TOML ({FirstLine(e.Message)}); using the defaults");
            return DesktopSettings.Default;
        }
        var r = new Reader(root, messages);
        var d = DesktopSettings.Default;
        return new DesktopSettings
        {
            WindowWidth = r.Int("window", "width", d.WindowWidth, DesktopSettings.MinWidth, DesktopSettings.MaxWindowSide),
            WindowHeight = r.Int("window", "height", d.WindowHeight, DesktopSettings.MinHeight, DesktopSettings.MaxWindowSide),
            WindowPosition = r.Position("window", "position"),
            Fullscreen = r.Bool("window", "fullscreen", d.Fullscreen),
            VSync = r.Bool("window", "vsync", d.VSync),
            Multisample = r.AutoBool("window", "multisample"),
            RenderScale = r.AutoFloat("window", "render_scale", DesktopSettings.MinRenderScale, 1f),
            MaxFps = r.FpsLimit("window", "max_fps", d.MaxFps, DesktopSettings.MinMaxFps, DesktopSettings.MaxMaxFps),
            RestFps = r.FpsLimit("window", "rest_fps", d.RestFps, DesktopSettings.MinRestFps, DesktopSettings.MaxMaxFps),
            MusicVolume = r.Float("audio", "music_volume", d.MusicVolume, 0f, 1f),
            EffectsVolume = r.Float("audio", "effects_volume", d.EffectsVolume, 0f, 1f),
            TiltSensitivity = r.Float("controls", "tilt_sensitivity", d.TiltSensitivity, 0.1f, 3f),
            PauseOnFocusLoss = r.Bool("controls", "pause_on_focus_loss", d.PauseOnFocusLoss),
            FontPath = r.String("interface", "font", d.FontPath),
            Ghost = r.Bool("interface", "ghost", d.Ghost),
            ScreenShake = r.Bool("interface", "screen_shake", d.ScreenShake),
            Flashes = r.Bool("interface", "flashes", d.Flashes),
            TextSize = r.OneOf("interface", "text_size", d.TextSize, DesktopSettings.TextSizes),
            Keys = ReadKeys(r),
            Pad = ReadPad(r),
            ShowAds = r.Bool("ads", "show_ads", d.ShowAds),
            NoAds = r.Bool("ads", "no_ads", d.NoAds),
            AdApplicationId = r.String("ads", "application_id", d.AdApplicationId),
            BannerUnitId = r.String("ads", "banner_unit_id", d.BannerUnitId),
            FullScreenUnitId = r.String("ads", "fullscreen_unit_id", d.FullScreenUnitId),
            FacebookUrl = r.Url("links", "facebook", d.FacebookUrl),
            InstagramUrl = r.Url("links", "instagram", d.InstagramUrl),
            YouTubeUrl = r.Url("links", "youtube", d.YouTubeUrl),
            StorePageUrl = r.Url("links", "store_page", d.StorePageUrl),
        };
    }

    /// <summary>The settings as a commented TOML document.</summary>
    public static string Write(DesktopSettings s)
    {
        var b = new StringBuilder();
        b.AppendLine("# Roadstorm settings. Edit while the game is closed; a bad value is reported in the log");
        b.AppendLine("# and its default is used. Delete this file to get the defaults back.");
        b.AppendLine();
        b.AppendLine("[window]");
        b.AppendLine($"# Size of the window in pixels (at least {DesktopSettings.MinWidth} x {DesktopSettings.MinHeight}).");
        b.AppendLine($"width = {Int(s.WindowWidth)}");
        b.AppendLine($"height = {Int(s.WindowHeight)}");
        b.AppendLine("# Where the window's top-left corner goes, [x, y] on the desktop, or \"auto\" to let the system place it.");
        b.AppendLine($"position = {(s.WindowPosition is { } p ? $"[{Int(p.X)}, {Int(p.Y)}]" : Quote(AutoWord))}");
        b.AppendLine("# Borderless fullscreen on the current monitor (F11 or Alt+Enter switches while playing).");
        b.AppendLine($"fullscreen = {Bool(s.Fullscreen)}");
        b.AppendLine("# Wait for the display between frames (no tearing).");
        b.AppendLine($"vsync = {Bool(s.VSync)}");
        b.AppendLine("# Smooth edges (4x multisampling): true, false, or \"auto\" (on a GPU, off on software OpenGL).");
        b.AppendLine($"multisample = {(s.Multisample is { } m ? Bool(m) : Quote(AutoWord))}");
        b.AppendLine($"# Share of the window the 3D view is drawn at, {Float(DesktopSettings.MinRenderScale)} to 1, or \"auto\" (lower while frames are late).");
        b.AppendLine($"render_scale = {(s.RenderScale is { } scale ? Float(scale) : Quote(AutoWord))}");
        b.AppendLine($"# Most frames a second when vsync does not wait ({DesktopSettings.MinMaxFps} to {DesktopSettings.MaxMaxFps}); 0 follows the display.");
        b.AppendLine($"max_fps = {Int(s.MaxFps)}");
        b.AppendLine($"# Frames a second of a menu nobody touches, on software OpenGL only ({DesktopSettings.MinRestFps} to {DesktopSettings.MaxMaxFps}); 0 keeps the full rate.");
        b.AppendLine($"rest_fps = {Int(s.RestFps)}");
        b.AppendLine();
        b.AppendLine("[audio]");
        b.AppendLine("# Volumes from 0 (silent) to 1.");
        b.AppendLine($"music_volume = {Float(s.MusicVolume)}");
        b.AppendLine($"effects_volume = {Float(s.EffectsVolume)}");
        b.AppendLine();
        b.AppendLine("[controls]");
        b.AppendLine("# How far the steering keys and the gamepad stick tilt the car (0.1 to 3).");
        b.AppendLine($"tilt_sensitivity = {Float(s.TiltSensitivity)}");
        b.AppendLine("# Pause a run when the window loses focus.");
        b.AppendLine($"pause_on_focus_loss = {Bool(s.PauseOnFocusLoss)}");
        b.AppendLine();
        b.AppendLine("[keys]");
        b.AppendLine("# Key names as raylib spells them: A..Z, Zero..Nine, Left, Right, Up, Down, Space,");
        b.AppendLine("# Enter, Escape, LeftShift, LeftControl, F1..F12, Kp0..Kp9 and so on.");
        foreach (var row in ActionTable.Rows) b.AppendLine($"{row.Name} = {Keys(row.Keys(s.Keys))}");
        b.AppendLine();
        b.AppendLine("[pad]");
        b.AppendLine("# Gamepad buttons as raylib names them (RightFaceDown is A, RightFaceRight is B, MiddleRight is");
        b.AppendLine("# Start, LeftFaceUp..LeftFaceRight the D-pad, LeftTrigger2/RightTrigger2 the triggers) or an axis");
        b.AppendLine("# direction such as LeftX- (left stick to the left) or RightTrigger+. An empty list binds nothing.");
        foreach (var row in ActionTable.Rows) b.AppendLine($"{row.Name} = {Keys(row.Pad(s.Pad))}");
        b.AppendLine("# The stick axis that steers (LeftX or RightX).");
        b.AppendLine($"steer_axis = {Quote(s.Pad.SteerAxis)}");
        b.AppendLine("# An SDL game controller mapping line for a pad that is not recognised; empty for none.");
        b.AppendLine($"mapping = {Quote(s.Pad.Mapping)}");
        b.AppendLine();
        b.AppendLine("[interface]");
        b.AppendLine("# A TrueType font file for all text; empty looks up DejaVu Sans Bold on the system.");
        b.AppendLine($"font = {Quote(s.FontPath)}");
        b.AppendLine("# A see-through car drives your fastest win of the level beside you (kept in the ghosts folder).");
        b.AppendLine($"ghost = {Bool(s.Ghost)}");
        b.AppendLine("# The camera shakes on hits and crashes.");
        b.AppendLine($"screen_shake = {Bool(s.ScreenShake)}");
        b.AppendLine("# The screen flashes on hits, pickups and at the finish.");
        b.AppendLine($"flashes = {Bool(s.Flashes)}");
        b.AppendLine($"# Size of all text in percent: {string.Join(", ", DesktopSettings.TextSizes.Select(Int))}.");
        b.AppendLine($"text_size = {Int(s.TextSize)}");
        b.AppendLine();
        b.AppendLine("[ads]");
        b.AppendLine("# Show the advert stand-in in the window (--ads does it for one launch).");
        b.AppendLine($"show_ads = {Bool(s.ShowAds)}");
        b.AppendLine("# No adverts at all, whatever asks for them.");
        b.AppendLine($"no_ads = {Bool(s.NoAds)}");
        b.AppendLine("# Identifiers of the advertising account and its two units.");
        b.AppendLine($"application_id = {Quote(s.AdApplicationId)}");
        b.AppendLine($"banner_unit_id = {Quote(s.BannerUnitId)}");
        b.AppendLine($"fullscreen_unit_id = {Quote(s.FullScreenUnitId)}");
        b.AppendLine();
        b.AppendLine("[links]");
        b.AppendLine("# Pages the developer panel and the rate prompt open (http or https only).");
        b.AppendLine($"facebook = {Quote(s.FacebookUrl)}");
        b.AppendLine($"instagram = {Quote(s.InstagramUrl)}");
        b.AppendLine($"youtube = {Quote(s.YouTubeUrl)}");
        b.AppendLine($"store_page = {Quote(s.StorePageUrl)}");
        return b.ToString();
    }

    private const string AutoWord = "auto";

    public static bool IsKnownKey(string name) => InputBinding.TryParseKey(name, out _);

    public static bool IsKnownPadInput(string name) => InputBinding.TryParsePad(name, out _);

    private static KeyBindings ReadKeys(Reader r)
    {
        var keys = new KeyBindings();
        foreach (var row in ActionTable.Rows) keys = row.WithKeys(keys, r.Keys("keys", row.Name, row.Keys(keys)));
        return keys;
    }

    private static PadBindings ReadPad(Reader r)
    {
        var pad = new PadBindings();
        foreach (var row in ActionTable.Rows) pad = row.WithPad(pad, r.PadInputs("pad", row.Name, row.Pad(pad)));
        var axis = r.String("pad", "steer_axis", pad.SteerAxis);
        if (axis is not ("LeftX" or "RightX"))
        {
            r.Report("pad", "steer_axis", "\"LeftX\" or \"RightX\"", Quote(pad.SteerAxis));
            axis = pad.SteerAxis;
        }
        var mapping = r.String("pad", "mapping", pad.Mapping);
        if (!IsPadMapping(mapping))
        {
            r.Report("pad", "mapping", "empty or SDL controller mapping lines (a 32-digit GUID, a name, then entries such as a:b0)", Quote(pad.Mapping));
            mapping = pad.Mapping;
        }
        return pad with { SteerAxis = axis, Mapping = mapping };
    }

    /// <summary>Empty, or lines of "GUID,name,entry:value,…" as SDL writes them.</summary>
    public static bool IsPadMapping(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            if (fields.Length < 3 || fields[0].Length != 32 || !fields[0].All(char.IsAsciiHexDigit) || fields[1].Length == 0) return false;
            if (!fields.Skip(2).Where(f => f.Length > 0).All(f => f.Contains(':', StringComparison.Ordinal))) return false;
        }
        return true;
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Bool(bool v) => v ? "true" : "false";

    private static string Float(float v)
    {
        var text = v.ToString("0.0##", CultureInfo.InvariantCulture);
        return text;
    }

    private static string Keys(IReadOnlyList<string> keys) => "[" + string.Join(", ", keys.Select(Quote)) + "]";

    private static string Quote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n')[0].Trim();
        return line.TrimEnd('.');
    }

    /// <summary>Typed reads with one message per bad value.</summary>
    private sealed class Reader(TomlTable root, List<string> messages)
    {
        private object? Find(string table, string key)
        {
            if (!root.TryGetValue(table, out var t)) return null;
            if (t is not TomlTable tt)
            {
                return null;
            }
            return tt.TryGetValue(key, out var v) ? v : null;
        }

        private T Bad<T>(string table, string key, string expected, T fallback, string shown)
        {
            messages.Add($"Settings: \"{table}.{key}\" must be {expected}; using the default {shown}");
            return fallback;
        }

        public void Report(string table, string key, string expected, string shown) => Bad(table, key, expected, 0, shown);

        public IReadOnlyList<string> PadInputs(string table, string key, IReadOnlyList<string> fallback) =>
            Names(table, key, fallback, allowEmpty: true, IsKnownPadInput,
                "a pad input name or a list of them", "a list of known pad buttons or axis directions");

        public int Int(string table, string key, int fallback, int min, int max)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            if (v is long l && l >= min && l <= max) return (int)l;
            return Bad(table, key, $"a whole number from {min} to {max}", fallback, SettingsFile.Int(fallback));
        }

        public float Float(string table, string key, float fallback, float min, float max)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            double? d = v switch { double x => x, long x => x, _ => null };
            if (d is { } value && double.IsFinite(value) && value >= min && value <= max) return (float)value;
            var expected = $"a number from {SettingsFile.Float(min)} to {SettingsFile.Float(max)}";
            return Bad(table, key, expected, fallback, SettingsFile.Float(fallback));
        }

        public bool Bool(string table, string key, bool fallback)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            if (v is bool b) return b;
            return Bad(table, key, "true or false", fallback, SettingsFile.Bool(fallback));
        }

        /// <summary>true, false or "auto" (null).</summary>
        public bool? AutoBool(string table, string key)
        {
            var v = Find(table, key);
            if (v is null || v is string s && s.Equals(AutoWord, StringComparison.OrdinalIgnoreCase)) return null;
            if (v is bool b) return b;
            return Bad<bool?>(table, key, $"true, false or \"{AutoWord}\"", null, Quote(AutoWord));
        }

        /// <summary>A number in range or "auto" (null).</summary>
        public float? AutoFloat(string table, string key, float min, float max)
        {
            var v = Find(table, key);
            if (v is null || v is string s && s.Equals(AutoWord, StringComparison.OrdinalIgnoreCase)) return null;
            double? d = v switch { double x => x, long x => x, _ => null };
            if (d is { } value && double.IsFinite(value) && value >= min && value <= max) return (float)value;
            return Bad<float?>(table, key, $"a number from {SettingsFile.Float(min)} to {SettingsFile.Float(max)} or \"{AutoWord}\"", null, Quote(AutoWord));
        }

        /// <summary>One of a few whole numbers.</summary>
        public int OneOf(string table, string key, int fallback, IReadOnlyList<int> allowed)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            if (v is long l && allowed.Contains((int)l) && l == (int)l) return (int)l;
            return Bad(table, key, string.Join(", ", allowed.Take(allowed.Count - 1).Select(SettingsFile.Int)) + " or " + SettingsFile.Int(allowed[^1]), fallback, SettingsFile.Int(fallback));
        }

        /// <summary>[x, y] on the desktop, or "auto" (null).</summary>
        public WindowPosition? Position(string table, string key)
        {
            var v = Find(table, key);
            if (v is null || v is string s && s.Equals(AutoWord, StringComparison.OrdinalIgnoreCase)) return null;
            if (v is TomlArray { Count: 2 } a && a[0] is long x && a[1] is long y && Math.Abs(x) <= DesktopSettings.MaxWindowOffset && Math.Abs(y) <= DesktopSettings.MaxWindowOffset)
                return new WindowPosition((int)x, (int)y);
            return Bad<WindowPosition?>(table, key, $"[x, y] in whole pixels or \"{AutoWord}\"", null, Quote(AutoWord));
        }

        /// <summary>0 (no limit of its own) or a whole number in range.</summary>
        public int FpsLimit(string table, string key, int fallback, int min, int max)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            if (v is long l && (l == 0 || l >= min && l <= max)) return (int)l;
            return Bad(table, key, $"0 or a whole number from {min} to {max}", fallback, SettingsFile.Int(fallback));
        }

        public string String(string table, string key, string fallback)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            if (v is string s) return s;
            return Bad(table, key, "a quoted text", fallback, Quote(fallback));
        }

        public string Url(string table, string key, string fallback)
        {
            var s = String(table, key, fallback);
            if (Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return s;
            return Bad(table, key, "an http or https address", fallback, Quote(fallback));
        }

        public IReadOnlyList<string> Keys(string table, string key, IReadOnlyList<string> fallback) =>
            Names(table, key, fallback, allowEmpty: false, IsKnownKey,
                "a key name or a list of key names", "a list of known key names");

        // One name or a list of them, each checked; any bad one keeps the whole default.
        private IReadOnlyList<string> Names(string table, string key, IReadOnlyList<string> fallback, bool allowEmpty,
            Func<string, bool> isKnown, string expected, string expectedEach)
        {
            var v = Find(table, key);
            if (v is null) return fallback;
            var shown = SettingsFile.Keys(fallback);
            var names = v switch
            {
                string one => new List<object?> { one },
                TomlArray array => array.ToList(),
                _ => null,
            };
            if (names is null || (!allowEmpty && names.Count == 0)) return Bad(table, key, expected, fallback, shown);
            var result = new List<string>();
            foreach (var n in names)
            {
                if (n is not string name || !isKnown(name))
                    return Bad(table, key, $"{expectedEach} (\"{n}\" is not one)", fallback, shown);
                result.Add(name);
            }
            return result;
        }
    }
}
