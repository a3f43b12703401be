/*
 * Turns replay text into a Replay in a single forward pass that stops at the first fault. ReadFile
 * and Parse each wrap their input in a TextReader and give it to a new reader, whose Lines
 * iterator feeds the main Read loop. The loop splits each line into the shared words list, and the
 * helpers pick fields from that list by index, so a line must be split and its word count checked
 * first. The lineNumber field is shared too: the loop advances it, and failures, events and claims
 * carry it. The order kept is format line, header lines, events and claims, then one 'end'.
 */
using System.Globalization;

namespace Roadstorm.Hosting;

/// <summary>
/// Reads a replay file. Anything wrong with it (cut short, an unknown word, control or host call, frames going
/// backwards, a bad number, another version of the game) is one <see cref="ReplayFormatException"/>
/// naming the line.
/// </summary>
public sealed class ReplayReader
{
    private readonly string fileName;
    private readonly string expectedVersion;
    private readonly IReadOnlySet<string> knownControls;
    /// <summary>
    /// One list reused for each line that is split, so its words hold only until the next split;
    /// anything to be kept must be copied out before then.
    /// </summary>
    private readonly List<string> words = new();
    /// <summary>
    /// Counts the lines handed to the loop, so it is 0 before the first. A failure raised inside
    /// Lines must add one itself, because the loop has not yet counted the unfinished line.
    /// </summary>
    private int lineNumber;

    private ReplayReader(string fileName, string expectedVersion, IReadOnlySet<string> knownControls)
    {
        this.fileName = fileName;
        this.expectedVersion = expectedVersion;
        this.knownControls = knownControls;
    }

    /// <summary>The largest replay file read: about ten hours of a player steering every frame.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The longest line read; a line of a replay is a few dozen characters.</summary>
    public const int MaxLineChars = 8192;

    /// <summary>The last frame a replay may name: a day of play.</summary>
    public const long MaxFrames = 24L * 60 * 60 * FrameClock.FramesPerSecond;

    /// <summary>How long a replay plays on after its last input: an hour; an 'end' beyond it is cut there.</summary>
    public const long MaxFramesAfterLastInput = 60L * 60 * FrameClock.FramesPerSecond;

    /// <summary>Reads a replay file; the path as given names it in error messages.</summary>
    public static Replay ReadFile(string path, string? expectedVersion = null, IReadOnlySet<string>? knownControls = null)
    {
        // The whole read is inside the try, so an I/O error halfway through is also turned into a
        // ReplayFormatException. One thrown by the parser is not among the filtered types and
        // passes through with its own line.
        try
        {
            // Checked before it is opened: a FIFO would block the open, a device would never end.
            using var stream = RegularFile.OpenRead(path, MaxFileBytes);
            // A byte order mark is consumed here, so it does not end up in front of the first word
            // of the format line.
            using var text = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Read(text, path, expectedVersion, knownControls);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayFormatException(path, 1, $"cannot be read: {e.Message}");
        }
    }

    public static Replay Parse(string text, string fileName = "replay", string? expectedVersion = null, IReadOnlySet<string>? knownControls = null)
    {
        using var reader = new StringReader(text);
        return Read(reader, fileName, expectedVersion, knownControls);
    }

    private static Replay Read(TextReader text, string fileName, string? expectedVersion, IReadOnlySet<string>? knownControls) =>
        new ReplayReader(fileName, expectedVersion ?? GameVersion.Current, knownControls ?? KnownControls.All).Read(text);

    /// <summary>
    /// The file's lines, split at '\n' with a final '\r' dropped; a line longer than
    /// <see cref="MaxLineChars"/> or a file past <see cref="MaxFileBytes"/> characters stops the read.
    /// </summary>
    private IEnumerable<string> Lines(TextReader text)
    {
        // Read a character at a time because ReadLine would build an entire line in memory before
        // its length could be checked.
        var line = new System.Text.StringBuilder();
        long total = 0;
        int c;
        while ((c = text.Read()) >= 0)
        {
            // Counts characters, line ends included. Text given to Parse meets no other check on
            // its total size.
            if (++total > MaxFileBytes)
            {
                // If three lines were handed out, lineNumber is 3 and the fault is in the fourth.
                lineNumber++;
                Fail($"the file holds more than {MaxFileBytes} characters");
            }
            if (c == '\n')
            {
                yield return TrimReturn(line);
                line.Clear();
                continue;
            }
            // Tested before appending, so 8192 characters pass and the next one fails. A '\r'
            // before the '\n' counts as one of them.
            if (line.Length >= MaxLineChars)
            {
                lineNumber++;
                Fail($"the line is longer than {MaxLineChars} characters");
            }
            line.Append((char)c);
        }
        // A last line without '\n' is still delivered, while text that ends in '\n' gives no extra
        // empty line.
        if (line.Length > 0) yield return TrimReturn(line);
    }

    private static string TrimReturn(System.Text.StringBuilder line) =>
        line.Length > 0 && line[^1] == '\r' ? line.ToString(0, line.Length - 1) : line.ToString();

    private Replay Read(TextReader text)
    {
        // Null means "not seen yet", which serves both to refuse a second line and to notice a
        // missing one at the end.
        ulong? seed = null;
        string? version = null;
        int? scene = null;
        var noAds = false;
        int? launchDays = null;
        var progress = new List<(string Key, PreferenceType Type, string Value)>();
        // Ordinal comparison makes keys that differ only in case two separate keys.
        var prefKeys = new HashSet<string>(StringComparer.Ordinal);
        var events = new List<ReplayEvent>();
        var claims = new List<RunClaim>();
        long? end = null;
        var lastFrame = 0L;
        var lastFrameLine = 0;
        var sawFormat = false;

        var endLine = 0;
        foreach (var line in Lines(text))
        {
            // Counted before blank and comment lines are skipped, so messages match the line
            // numbers of the file itself.
            lineNumber++;
            // Comes before the skipping below, so a blank line or comment above the format line is
            // refused.
            if (!sawFormat)
            {
                ReadFormatLine(line);
                sawFormat = true;
                continue;
            }
            var trimmed = line.TrimStart(' ', '\t');
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            // Blank lines and comments were skipped just above, so they may still follow 'end'.
            if (end is not null) Fail("more follows the 'end' line");
            var problem = ReplayText.Split(line, words);
            if (problem is not null) Fail(problem);

            var first = words[0];
            // A leading sign is sent this way too, so "-5 tap Fire" is reported as a bad frame
            // number and not as an unknown line.
            if (first.Length > 0 && (char.IsAsciiDigit(first[0]) || first[0] is '-' or '+'))
            {
                if (seed is null) Fail("an event comes before the 'seed' line");
                if (version is null) Fail("an event comes before the 'version' line");
                var frame = ParseFrame(first);
                // A claim says what a run showed; it is checked by playing, not held to the inputs' order.
                if (words.Count > 1 && words[1] == ReplayText.Claim)
                {
                    // Leaves lastFrame alone: after a claim at frame 900, an event at 880 is
                    // accepted if the previous event was no later than 880.
                    claims.Add(ReadClaim(frame));
                    continue;
                }
                // Equal frames are allowed and keep their file order. ReplayInputs searches these
                // events by halves and ReplayPlayer walks them once, so both need frames that
                // never decrease.
                if (frame < lastFrame)
                    Fail($"frame {frame} comes after frame {lastFrame} of line {lastFrameLine}: frames go backwards");
                lastFrame = frame;
                lastFrameLine = lineNumber;
                // The line number travels with the event so that ReplayPlayer can name it when the
                // input does not fit the game.
                events.Add(new ReplayEvent(frame, ReadEvent(), lineNumber));
                continue;
            }

            // The first event or claim closes the header. 'end' does not look at this, so a replay
            // without any input is valid.
            var headerDone = events.Count > 0 || claims.Count > 0;
            switch (first)
            {
                case ReplayText.Seed:
                    Expect(2, "seed <number>");
                    if (headerDone) Fail("'seed' must come before the events");
                    if (seed is not null) Fail("a second 'seed' line");
                    if (!ulong.TryParse(words[1], NumberStyles.None, ReplayText.Culture, out var s)) Fail($"bad seed '{words[1]}'");
                    seed = s;
                    break;
                case ReplayText.Version:
                    Expect(2, "version <game version>");
                    if (headerDone) Fail("'version' must come before the events");
                    if (version is not null) Fail("a second 'version' line");
                    version = words[1];
                    // Since events need a version line before them, a replay of another version
                    // fails here and not on some control this game lacks.
                    if (version != expectedVersion)
                        Fail($"recorded with version {version}, this game is version {expectedVersion}");
                    break;
                case ReplayText.Scene:
                    Expect(2, "scene <name>");
                    if (headerDone) Fail("'scene' must come before the events");
                    if (scene is not null) Fail("a second 'scene' line");
                    scene = ReplayScenes.IndexOf(words[1]) ?? Fail<int>($"unknown scene '{words[1]}' (the scenes are {ReplayScenes.Names})");
                    break;
                case ReplayText.NoAds:
                    Expect(1, "noads");
                    if (headerDone) Fail("'noads' must come before the events");
                    noAds = true;
                    break;
                case ReplayText.LaunchDays:
                    Expect(2, "launchdays <count>");
                    if (headerDone) Fail("'launchdays' must come before the events");
                    if (launchDays is not null) Fail("a second 'launchdays' line");
                    // Zero is refused because the header uses 0 for a replay with no 'launchdays'
                    // line.
                    if (!int.TryParse(words[1], NumberStyles.None, ReplayText.Culture, out var days) || days < 1) Fail($"bad launch day count '{words[1]}'");
                    launchDays = days;
                    break;
                case ReplayText.Pref:
                    Expect(4, "pref <key> <int|float|string> <value>");
                    if (headerDone) Fail("'pref' lines must come before the events");
                    var pref = ReadPref();
                    if (!prefKeys.Add(pref.Key)) Fail($"pref '{pref.Key}' is given twice");
                    progress.Add(pref);
                    break;
                case ReplayText.End:
                    Expect(2, "end <frame>");
                    var last = ParseFrame(words[1]);
                    // An event may share the end frame: ReplayPlayer.StepFrame gives the due
                    // inputs before it tests for the end.
                    if (last < lastFrame) Fail($"the run ends at frame {last}, before the event at frame {lastFrame} of line {lastFrameLine}");
                    end = last;
                    endLine = lineNumber;
                    break;
                default:
                    Fail($"unknown line '{first}'");
                    break;
            }
        }

        var count = lineNumber;
        // Only text with no characters gets here; a lone '\n' is an empty first line and fails in
        // ReadFormatLine.
        if (!sawFormat)
        {
            lineNumber = 1;
            Fail($"the file is empty (a replay begins with '{ReplayText.FormatLine}')");
        }
        if (end is null)
        {
            // Points at the line where 'end' was expected: 41 for a file of 40 lines.
            lineNumber = count + 1;
            Fail("the file ends without an 'end <frame>' line: it was cut short");
        }
        // Seed and version can still be missing when there were no events or claims. The scene
        // falls back to the menu.
        var header = new ReplayHeader(
            seed ?? Fail<ulong>("no 'seed' line"),
            version ?? Fail<string>("no 'version' line"),
            scene ?? GameScenes.Menu,
            noAds,
            progress,
            launchDays ?? 0);
        // A run that idles on long after its last input is cut an hour past it, with one line saying so.
        var endFrame = end.Value;
        string? notice = null;
        // Measured from the last event, or from frame 0 without one; claims do not extend it. With
        // the last input at frame 100, an end at exactly 100 plus the limit is kept.
        if (endFrame - lastFrame > MaxFramesAfterLastInput)
        {
            endFrame = lastFrame + MaxFramesAfterLastInput;
            notice = $"{fileName} line {endLine}: the run ends {end.Value - lastFrame} frames after its last input; it is played to frame {endFrame}, an hour past it";
        }
        return new Replay(header, events, endFrame, fileName, notice) { Claims = claims };
    }

    private void ReadFormatLine(string line)
    {
        // A first line that cannot be split, or has the wrong word count, gets the general
        // message; only a recognised first word with another format number gets the specific one.
        var problem = ReplayText.Split(line, words);
        if (problem is null && words.Count == 2 && words[0] == ReplayText.Magic)
        {
            if (words[1] == ReplayText.FormatVersion.ToString(ReplayText.Culture)) return;
            Fail($"replay format {words[1]} is not one this game reads (it reads format {ReplayText.FormatVersion})");
        }
        Fail($"not a Roadstorm replay: the first line must be '{ReplayText.FormatLine}'");
    }

    /// <summary>`<frame> claim level N end WORD time S roads N boxes N place N|-`, its fields in that order.</summary>
    private RunClaim ReadClaim(long frame)
    {
        const string shape = "<frame> claim level <n> end <how> time <seconds> roads <n> boxes <n> place <n|->";
        // Two leading words plus a name and value for each field: the six fields of the shape make
        // 14 words, with name i at 2 + 2i and its value at 3 + 2i.
        Expect(2 + 2 * RunClaim.FieldNames.Length, shape);
        for (var i = 0; i < RunClaim.FieldNames.Length; i++)
            if (words[2 + 2 * i] != RunClaim.FieldNames[i]) Fail($"a claim names '{RunClaim.FieldNames[i]}' where it has '{words[2 + 2 * i]}' (expected '{shape}')");
        var level = ClaimCount(words[3], "level");
        var end = EndWords.Parse(words[5]) ?? Fail<RunEnd>($"unknown end of a run '{words[5]}' (the ends are {EndWords.All})");
        // "12.5" passes, while a sign or an exponent does not. The finite test is needed because
        // "NaN" and "Infinity" parse under any style.
        if (!float.TryParse(words[7], NumberStyles.AllowDecimalPoint, ReplayText.Culture, out var seconds) || !float.IsFinite(seconds))
            Fail($"bad claimed time '{words[7]}'");
        var roads = ClaimCount(words[9], "roads");
        var boxes = ClaimCount(words[11], "boxes");
        // A dash stands for no place and becomes null, which keeps it apart from a claimed 0.
        int? place = words[13] == "-" ? null : ClaimCount(words[13], "place");
        return new RunClaim(frame, level, end, seconds, roads, boxes, place, lineNumber);
    }

    private int ClaimCount(string text, string field) =>
        int.TryParse(text, NumberStyles.None, ReplayText.Culture, out var value) ? value : Fail<int>($"bad claimed {field} '{text}'");

    private InputEvent ReadEvent()
    {
        if (words.Count < 2) Fail("an event line needs what happened after its frame (tilt, press, release, tap or call)");
        var kind = words[1];
        switch (kind)
        {
            case ReplayText.Tilt:
                Expect(3, "<frame> tilt <value>");
                // NaN must be stopped here, since its comparisons are false and it would slip
                // through the range test below.
                if (!float.TryParse(words[2], NumberStyles.Float, ReplayText.Culture, out var tilt) || !float.IsFinite(tilt))
                    Fail($"bad tilt '{words[2]}'");
                if (tilt is < -1f or > 1f) Fail($"tilt {words[2]} is outside -1..1");
                return InputEvent.TiltTo(tilt);
            case ReplayText.Press:
            case ReplayText.Release:
            case ReplayText.Tap:
                Expect(3, $"<frame> {kind} <control>");
                var control = words[2];
                // Checks only that the name exists; whether the control is on screen at that frame
                // is found out when the replay is played.
                if (!knownControls.Contains(control)) Fail($"unknown control '{control}'");
                return kind switch
                {
                    ReplayText.Press => InputEvent.Press(control),
                    ReplayText.Release => InputEvent.Release(control),
                    _ => InputEvent.Tap(control),
                };
            case ReplayText.Call:
                Expect(3, "<frame> call <operation>");
                var operation = words[2];
                if (!HostCalls.All.Contains(operation)) Fail($"unknown host call '{operation}' (the calls are {HostCalls.Names})");
                return InputEvent.Call(operation);
            default:
                return Fail<InputEvent>($"unknown event '{kind}' (an event is tilt, press, release, tap or call)");
        }
    }

    private (string Key, PreferenceType Type, string Value) ReadPref()
    {
        var key = words[1];
        var value = words[3];
        switch (words[2])
        {
            case ReplayText.IntType:
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, ReplayText.Culture, out var i)) Fail($"bad int '{value}' for pref '{key}'");
                // Numbers are stored as PreferenceValue writes them, so "007" and "7" give the
                // same text. Strings are kept as they were read.
                return (key, PreferenceType.Int, PreferenceValue.Of(i).ToText());
            case ReplayText.FloatType:
                if (!float.TryParse(value, NumberStyles.Float, ReplayText.Culture, out var f)) Fail($"bad float '{value}' for pref '{key}'");
                return (key, PreferenceType.Float, PreferenceValue.Of(f).ToText());
            case ReplayText.StringType:
                return (key, PreferenceType.String, value);
            default:
                return Fail<(string, PreferenceType, string)>($"unknown pref type '{words[2]}' (int, float or string)");
        }
    }

    private long ParseFrame(string text)
    {
        // Digits only, so signs are refused, and a number too large for a long fails here as well.
        if (!long.TryParse(text, NumberStyles.None, ReplayText.Culture, out var frame)) Fail($"bad frame number '{text}'");
        if (frame > MaxFrames) Fail($"frame {frame} is beyond {MaxFrames} frames, a day of play, the longest replay this game plays");
        return frame;
    }

    private void Expect(int count, string shape)
    {
        if (words.Count < count) Fail($"too short: expected '{shape}'");
        // Names the first surplus word: "seed 5 6" gives "unexpected '6' after 'seed <number>'".
        if (words.Count > count) Fail($"unexpected '{words[count]}' after '{shape}'");
    }

    /// <summary>
    /// The attribute lets null analysis treat a value as present after a check that fails on null,
    /// as with 'end' in Read.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string reason) => throw new ReplayFormatException(fileName, lineNumber, reason);

    /// <summary>
    /// T is never produced; it only lets a failure stand where a value is expected, as after ?? or
    /// in a return.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private T Fail<T>(string reason) => throw new ReplayFormatException(fileName, lineNumber, reason);
}
