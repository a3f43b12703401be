/*
 * Spells the lines of a replay file and splits such lines back into words. ReplayWriter calls
 * WriteHeader once, then WriteEvent and WriteClaim as inputs and claims arrive, and WriteEnd last;
 * these methods only write, leaving flushing and I/O failures to the caller. Word and Quote turn a
 * text into a single word that Split reads back to the same text, so the escapes in Quote and
 * Split have to change together. Nothing is kept between calls, and even the number buffer of
 * WriteEvent belongs to the caller.
 */
using System.Globalization;
using System.Text;

namespace Roadstorm.Hosting;

/// <summary>
/// The words of a replay file and how values are spelt in it: invariant culture, floats that
/// round-trip, and strings in double quotes with backslash escapes so any value fits on one line.
/// </summary>
internal static class ReplayText
{
    public const string Magic = "roadstorm-replay";
    public const int FormatVersion = 1;
    /// <summary>
    /// Spelt out by hand from Magic and FormatVersion, so all three have to change together.
    /// </summary>
    public const string FormatLine = "roadstorm-replay 1";

    public const string Seed = "seed";
    public const string Version = "version";
    public const string Scene = "scene";
    public const string NoAds = "noads";
    public const string LaunchDays = "launchdays";
    public const string Pref = "pref";
    public const string End = "end";
    public const string Tilt = "tilt";
    public const string Press = "press";
    public const string Release = "release";
    public const string Tap = "tap";
    public const string Call = "call";
    public const string Claim = "claim";

    public const string IntType = "int";
    public const string FloatType = "float";
    public const string StringType = "string";

    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>
    /// Any kind without an arm of its own comes out as "tap", so a new InputKind needs one here.
    /// </summary>
    public static string KindWord(InputKind kind) => kind switch
    {
        InputKind.Tilt => Tilt,
        InputKind.Press => Press,
        InputKind.Release => Release,
        InputKind.Call => Call,
        _ => Tap,
    };

    public static string TypeWord(PreferenceType type) => type switch
    {
        PreferenceType.Int => IntType,
        PreferenceType.Float => FloatType,
        _ => StringType,
    };

    /// <summary>
    /// WriteEvent formats the tilt with the same "R" and culture directly into its buffer; keep the
    /// two alike.
    /// </summary>
    public static string FormatFloat(float value) => value.ToString("R", Culture);

    /// <summary>A word as it stands in the file: bare when it can be, otherwise quoted.</summary>
    public static string Word(string text) => NeedsQuotes(text) ? Quote(text) : text;

    private static bool NeedsQuotes(string text)
    {
        // An empty text written bare would leave no word at all for Split to find, so it becomes a
        // pair of quotes.
        if (text.Length == 0 || text[0] == '#') return true;
        foreach (var c in text)
            if (c <= ' ' || c == '"' || c == '\\' || c == 0x7f || char.IsSurrogate(c) || char.IsWhiteSpace(c)) return true;
        return false;
    }

    /// <summary>
    /// Always quotes, even where Word would leave the text bare. Line breaks come out as escapes,
    /// so the result never spans two lines.
    /// </summary>
    public static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // A lone surrogate cannot be written as UTF-8, so it is escaped like a control character.
                    var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
                    if (pair)
                    {
                        // Takes the low half along with the high one; otherwise the next pass
                        // would see it as a lone surrogate and escape it.
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (c < ' ' || c == 0x7f || char.IsSurrogate(c) || (char.IsWhiteSpace(c) && c != ' '))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", Culture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Splits a line into words at spaces and tabs; a word in double quotes may hold anything, with
    /// \" \\ \n \r \t and \uXXXX escapes. Returns null, or what is wrong with the line.
    /// </summary>
    public static string? Split(string line, List<string> words)
    {
        // The caller's list is reused, and after an error it still holds the words read before the
        // fault.
        words.Clear();
        var i = 0;
        while (true)
        {
            while (i < line.Length && (line[i] == ' ' || line[i] == '\t')) i++;
            if (i >= line.Length) return null;
            if (line[i] != '"')
            {
                var start = i;
                while (i < line.Length && line[i] != ' ' && line[i] != '\t') i++;
                var word = line[start..i];
                // Quotes count only at the start of a word: ab"c is refused, not read as a bare
                // word.
                if (word.Contains('"')) return $"stray quote in '{word}'";
                words.Add(word);
                continue;
            }
            var sb = new StringBuilder();
            i++;
            while (true)
            {
                if (i >= line.Length) return "a quoted text is not closed";
                var c = line[i++];
                if (c == '"') break;
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                if (i >= line.Length) return "a quoted text ends in a lone backslash";
                var e = line[i++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        // The length test comes first because AsSpan throws when fewer than four
                        // characters remain. AllowHexSpecifier on its own admits no sign or
                        // blanks.
                        if (i + 4 > line.Length || !ushort.TryParse(line.AsSpan(i, 4), NumberStyles.AllowHexSpecifier, Culture, out var code))
                            return "bad \\u escape (four hex digits expected)";
                        // One UTF-16 unit per escape, so a lone surrogate that Quote escaped comes
                        // back unchanged.
                        sb.Append((char)code);
                        i += 4;
                        break;
                    default: return $"unknown escape '\\{e}'";
                }
            }
            // Without this, "a"b would pass as the two words a and b.
            if (i < line.Length && line[i] != ' ' && line[i] != '\t') return "text right after a closing quote";
            words.Add(sb.ToString());
        }
    }

    /// <summary>
    /// Writes one event line without allocating (the number formats into <paramref name="scratch"/>),
    /// since a steering player changes the tilt every frame.
    /// </summary>
    public static void WriteEvent(TextWriter writer, long frame, in InputEvent input, char[] scratch)
    {
        // The result of TryFormat is not looked at, so scratch must be long enough for any number:
        // a long needs up to 20 characters, and ReplayWriter passes 32.
        frame.TryFormat(scratch, out var n, default, Culture);
        writer.Write(scratch.AsSpan(0, n));
        writer.Write(' ');
        writer.Write(KindWord(input.Kind));
        writer.Write(' ');
        // Only a tilt carries a number, giving a line such as "120 tilt 0.25"; the other kinds
        // carry their control as a word.
        if (input.Kind == InputKind.Tilt)
        {
            input.TiltValue.TryFormat(scratch, out n, "R", Culture);
            writer.Write(scratch.AsSpan(0, n));
        }
        else
        {
            writer.Write(Word(input.Control));
        }
        // A plain '\n' rather than WriteLine, so files are the same on each platform.
        writer.Write('\n');
    }

    public static void WriteHeader(TextWriter writer, ReplayHeader header)
    {
        writer.Write(FormatLine + "\n");
        writer.Write($"{Seed} {header.Seed.ToString(Culture)}\n");
        writer.Write($"{Version} {Word(header.Version)}\n");
        // NameOf throws for a scene missing from ReplayScenes; ReplayWriter then closes the file
        // and passes the exception on.
        writer.Write($"{Scene} {Word(ReplayScenes.NameOf(header.StartScene))}\n");
        // Written only when set, as is the launch-days line below, so a missing line stands for
        // false or zero.
        if (header.NoAds) writer.Write(NoAds + "\n");
        if (header.LaunchDays > 0) writer.Write($"{LaunchDays} {header.LaunchDays.ToString(Culture)}\n");
        foreach (var pref in header.Progress)
        {
            // Numbers are spelt afresh so any store's spelling comes out invariant and round-tripping.
            var text = PreferenceValue.Parse(pref.Type, pref.Value).ToText();
            // String values are quoted even when a bare word would do, while numbers stay bare.
            var value = pref.Type == PreferenceType.String ? Quote(text) : text;
            writer.Write($"{Pref} {Word(pref.Key)} {TypeWord(pref.Type)} {value}\n");
        }
    }

    /// <summary>
    /// ToLine spells the word "claim" itself, so changing the Claim constant alone would not change
    /// this line.
    /// </summary>
    public static void WriteClaim(TextWriter writer, RunClaim claim) => writer.Write(claim.ToLine() + "\n");

    /// <summary>
    /// The word comes before the frame here ("end 900"), the reverse of event and claim lines.
    /// </summary>
    public static void WriteEnd(TextWriter writer, long frame) => writer.Write($"{End} {frame.ToString(Culture)}\n");
}
