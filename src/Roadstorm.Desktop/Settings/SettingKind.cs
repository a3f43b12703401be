/*
 * Converts values between TOML and the typed settings, and decides which ones are acceptable. A
 * SettingKind<T> pairs a read function with a write function and the phrase a warning uses for
 * what was expected. Setting.Apply calls Read, takes the value when Ok is set, and otherwise keeps
 * the settings it was given and reports the expected phrase with the default, written by the same
 * kind. Text from Write goes into settings.toml and comes back through Read when the file is next
 * loaded, so a change to one side needs the matching change to the other.
 */
using System.Globalization;
using System.Text;
using Roadstorm.Desktop.Input;
using Tomlyn.Model;

namespace Roadstorm.Desktop.Settings;

/// <summary>What reading one value gave: the value, or what it should have been.</summary>
public readonly record struct SettingRead<T>(bool Ok, T Value, string? Expected)
{
    /// <summary>
    /// Null can be a good value, since "auto" reads as Good(null), so callers must test Ok and not
    /// Value.
    /// </summary>
    public static SettingRead<T> Good(T value) => new(true, value, null);
    /// <summary>
    /// Value is only default here and must not be used. A null expected makes Setting.Apply fall
    /// back to the kind's own Expected phrase; a text given here replaces it with something more
    /// exact.
    /// </summary>
    public static SettingRead<T> Bad(string? expected = null) => new(false, default!, expected);
}

/// <summary>How one kind of value is read from a TOML value and written back as TOML.</summary>
public sealed class SettingKind<T>(string expected, Func<object, SettingRead<T>> read, Func<T, string> write)
{
    /// <summary>What a value of this kind must be, as the warning line says it.</summary>
    public string Expected { get; } = expected;

    public SettingRead<T> Read(object value) => read(value);

    public string Write(T value) => write(value);
}

/// <summary>The kinds of value settings.toml holds.</summary>
public static class SettingKinds
{
    public const string AutoWord = "auto";

    public static readonly SettingKind<bool> Bool = new("true or false",
        v => v is bool b ? SettingRead<bool>.Good(b) : SettingRead<bool>.Bad(), WriteBool);

    public static readonly SettingKind<string> Text = new("a quoted text",
        v => v is string s ? SettingRead<string>.Good(s) : SettingRead<string>.Bad(), Quote);

    /// <summary>
    /// The text is kept just as typed, not as Uri would normalise it. Relative addresses and other
    /// schemes, such as ftp, are refused.
    /// </summary>
    public static readonly SettingKind<string> Url = new("an http or https address",
        v => v is string s && Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? SettingRead<string>.Good(s) : SettingRead<string>.Bad(), Quote);

    /// <summary>true, false or "auto" (null).</summary>
    public static readonly SettingKind<bool?> AutoBool = new($"true, false or \"{AutoWord}\"",
        v => IsAuto(v) ? SettingRead<bool?>.Good(null) : v is bool b ? SettingRead<bool?>.Good(b) : SettingRead<bool?>.Bad(),
        v => v is { } b ? WriteBool(b) : Quote(AutoWord));

    /// <summary>
    /// An empty list is refused, so the file cannot leave an action without a key. A lone "Space"
    /// is read as a list of one and written back as ["Space"].
    /// </summary>
    public static readonly SettingKind<IReadOnlyList<string>> KeyNames =
        Names(allowEmpty: false, n => InputBinding.TryParseKey(n, out _), "a key name or a list of key names", "a list of known key names");

    /// <summary>
    /// Unlike the keys, an empty list is good here: some actions have no pad input by default, and
    /// those defaults are written as [] and must read back.
    /// </summary>
    public static readonly SettingKind<IReadOnlyList<string>> PadInputs =
        Names(allowEmpty: true, n => InputBinding.TryParsePad(n, out _), "a pad input name or a list of them", "a list of known pad buttons or axis directions");

    public static readonly SettingKind<string> SteerAxis = new("\"LeftX\" or \"RightX\"",
        v => v is "LeftX" or "RightX" ? SettingRead<string>.Good((string)v) : SettingRead<string>.Bad(), Quote);

    public static readonly SettingKind<string> PadMapping = new(
        "empty or SDL controller mapping lines (a 32-digit GUID, a name, then entries such as a:b0)",
        v => v is string s && IsPadMapping(s) ? SettingRead<string>.Good(s) : SettingRead<string>.Bad(), Quote);

    /// <summary>
    /// TOML integers arrive as long, so the range is checked before the cast: for 640 to 16384,
    /// 4294967936 would wrap to 640 if cast first. A value written 1280.0 arrives as a double and
    /// is refused.
    /// </summary>
    public static SettingKind<int> Int(int min, int max) => new($"a whole number from {min} to {max}",
        v => v is long l && l >= min && l <= max ? SettingRead<int>.Good((int)l) : SettingRead<int>.Bad(), WriteInt);

    /// <summary>0 (no limit of its own) or a whole number in range.</summary>
    public static SettingKind<int> OffOrInt(int min, int max) => new($"0 or a whole number from {min} to {max}",
        v => v is long l && (l == 0 || l >= min && l <= max) ? SettingRead<int>.Good((int)l) : SettingRead<int>.Bad(), WriteInt);

    public static SettingKind<float> Float(float min, float max) => new($"a number from {WriteFloat(min)} to {WriteFloat(max)}",
        v => Number(v, min, max) is { } f ? SettingRead<float>.Good(f) : SettingRead<float>.Bad(), WriteFloat);

    /// <summary>A number in range or "auto" (null).</summary>
    public static SettingKind<float?> AutoFloat(float min, float max) => new($"a number from {WriteFloat(min)} to {WriteFloat(max)} or \"{AutoWord}\"",
        v => IsAuto(v) ? SettingRead<float?>.Good(null) : Number(v, min, max) is { } f ? SettingRead<float?>.Good(f) : SettingRead<float?>.Bad(),
        v => v is { } f ? WriteFloat(f) : Quote(AutoWord));

    /// <summary>One of a few whole numbers, such as the text sizes.</summary>
    public static SettingKind<int> OneOf(IReadOnlyList<int> allowed) => new(
        string.Join(", ", allowed.Take(allowed.Count - 1).Select(WriteInt)) + " or " + WriteInt(allowed[^1]),
        v => v is long l && l >= int.MinValue && l <= int.MaxValue && allowed.Contains((int)l) ? SettingRead<int>.Good((int)l) : SettingRead<int>.Bad(), WriteInt);

    /// <summary>[x, y] in whole pixels within <paramref name="limit"/> of the desktop's origin, or "auto" (null).</summary>
    public static SettingKind<WindowPosition?> Position(int limit) => new($"[x, y] in whole pixels or \"{AutoWord}\"",
        v => IsAuto(v) ? SettingRead<WindowPosition?>.Good(null)
            : v is TomlArray { Count: 2 } a && a[0] is long x && a[1] is long y && Math.Abs(x) <= limit && Math.Abs(y) <= limit
                ? SettingRead<WindowPosition?>.Good(new WindowPosition((int)x, (int)y)) : SettingRead<WindowPosition?>.Bad(),
        v => v is { } p ? $"[{WriteInt(p.X)}, {WriteInt(p.Y)}]" : Quote(AutoWord));

    /// <summary>Empty, or lines of "GUID,name,entry:value,…" as SDL writes them.</summary>
    public static bool IsPadMapping(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            // Trimming also drops the '\r' that a Windows line ending leaves after the split on
            // '\n'.
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            // One malformed line refuses the whole text, so a mapping is taken complete or not at
            // all.
            if (fields.Length < 3 || fields[0].Length != 32 || !fields[0].All(char.IsAsciiHexDigit) || fields[1].Length == 0) return false;
            // Empty fields are skipped because a mapping line may end in a comma: "a:b0," splits
            // into "a:b0" and an empty field. Entries are checked only for a colon, not for names
            // SDL would accept.
            if (!fields.Skip(2).Where(f => f.Length > 0).All(f => f.Contains(':', StringComparison.Ordinal))) return false;
        }
        return true;
    }

    public static string WriteInt(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string WriteBool(bool v) => v ? "true" : "false";

    /// <summary>
    /// Writes one to three decimals: 1 becomes "1.0", 0.75 stays "0.75" and 0.12345 is rounded to
    /// "0.123". The invariant culture keeps the decimal point on systems that use a comma, which
    /// TOML would not read as a number.
    /// </summary>
    public static string WriteFloat(float v) => v.ToString("0.0##", CultureInfo.InvariantCulture);

    public static string WriteNames(IReadOnlyList<string> names) => "[" + string.Join(", ", names.Select(Quote)) + "]";

    /// <summary>
    /// Builds a TOML basic string, in which a backslash starts an escape. The path C:\fonts must
    /// therefore be written "C:\\fonts" to read back unchanged.
    /// </summary>
    public static string Quote(string s)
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

    private static bool IsAuto(object v) => v is string s && s.Equals(AutoWord, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Gives null for anything that is not a usable number, which callers turn into Bad. Integers
    /// are widened first, so a volume written as 1 reads the same as 1.0; NaN and infinity, which
    /// TOML can express, are refused.
    /// </summary>
    private static float? Number(object v, float min, float max)
    {
        double? d = v switch { double x => x, long x => x, _ => null };
        return d is { } value && double.IsFinite(value) && value >= min && value <= max ? (float)value : null;
    }

    // One name or a list of them, each checked; any bad one keeps the whole default.
    private static SettingKind<IReadOnlyList<string>> Names(bool allowEmpty, Func<string, bool> isKnown, string expected, string expectedEach) =>
        new(expected, v =>
        {
            // A single name is wrapped in a list so that both spellings go through the same checks
            // below.
            var names = v switch
            {
                string one => new List<object?> { one },
                TomlArray array => array.ToList(),
                _ => null,
            };
            if (names is null || (!allowEmpty && names.Count == 0)) return SettingRead<IReadOnlyList<string>>.Bad();
            var result = new List<string>();
            foreach (var n in names)
            {
                // The phrase passed to Bad names the culprit: a 5 among key names gives: a list of
                // known key names ("5" is not one).
                if (n is not string name || !isKnown(name)) return SettingRead<IReadOnlyList<string>>.Bad($"{expectedEach} (\"{n}\" is not one)");
                result.Add(name);
            }
            return SettingRead<IReadOnlyList<string>>.Good(result);
        }, WriteNames);
}
