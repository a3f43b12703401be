using System.Globalization;

namespace Roadstorm.Hosting;

/// <summary>
/// What a finished run showed, as a replay claims it: the level (counted from 1, as the player sees
/// it), how the run ended, its live time in tenths of a second, roads crossed, boxes destroyed and,
/// in a race, the place (null in a level run). <see cref="Frame"/> is the number of frames stepped
/// when the end-of-run menu came up; <see cref="Line"/> is the file line it was read from (0 when live).
/// </summary>
public sealed record RunClaim(long Frame, int Level, RunEnd End, float Seconds, int Roads, int Boxes, int? Place, int Line = 0)
{
    /// <summary>The fields a claim names, in the order the line has them.</summary>
    public static readonly string[] FieldNames = ["level", "end", "time", "roads", "boxes", "place"];

    public string EndWord => EndWords.Of(End);

    public string SecondsText => Seconds.ToString("0.0", CultureInfo.InvariantCulture);

    public string PlaceText => Place is { } p ? p.ToString(CultureInfo.InvariantCulture) : "-";

    /// <summary>The value of one field as the line spells it.</summary>
    public string Value(string field) => field switch
    {
        "level" => Level.ToString(CultureInfo.InvariantCulture),
        "end" => EndWord,
        "time" => SecondsText,
        "roads" => Roads.ToString(CultureInfo.InvariantCulture),
        "boxes" => Boxes.ToString(CultureInfo.InvariantCulture),
        "place" => PlaceText,
        _ => throw new ArgumentOutOfRangeException(nameof(field), field, "A claim has no such field."),
    };

    /// <summary>The first field on which two claims differ, or null when they agree.</summary>
    public string? FirstDifference(RunClaim other)
    {
        foreach (var field in FieldNames)
            if (Value(field) != other.Value(field)) return field;
        return null;
    }

    /// <summary>The claim in a few words, for lists and verification lines.</summary>
    public string Summary =>
        $"level {Level}, {EndWord}, {SecondsText} s, {RunOutcome.Plural(Roads, "road", "roads")}, {RunOutcome.Plural(Boxes, "box", "boxes")}"
        + (Place is { } p ? $", place {p.ToString(CultureInfo.InvariantCulture)}" : "");

    /// <summary>The claim's file line, without its line break.</summary>
    public string ToLine() =>
        $"{Frame.ToString(CultureInfo.InvariantCulture)} claim level {Value("level")} end {EndWord} time {SecondsText} roads {Value("roads")} boxes {Value("boxes")} place {PlaceText}";
}

/// <summary>How a run ended, in the one word a claim line uses.</summary>
public static class EndWords
{
    private static readonly (RunEnd End, string Word)[] Words =
    [
        (RunEnd.MissionAccomplished, "mission-accomplished"),
        (RunEnd.RaceWon, "race-won"),
        (RunEnd.WreckedOnBox, "crashed-into-box"),
        (RunEnd.WreckedOnTraffic, "crashed-into-traffic"),
        (RunEnd.HitByMissile, "hit-by-missile"),
        (RunEnd.HealthGone, "health-gone"),
        (RunEnd.TimeUp, "time-up"),
        (RunEnd.BoxesShort, "boxes-short"),
        (RunEnd.RivalFirst, "rival-first"),
        (RunEnd.RivalLevel, "rival-level"),
        (RunEnd.Unknown, "unknown"),
    ];

    public static string Of(RunEnd end)
    {
        foreach (var (e, w) in Words)
            if (e == end) return w;
        return "unknown";
    }

    public static RunEnd? Parse(string word)
    {
        foreach (var (e, w) in Words)
            if (w == word) return e;
        return null;
    }

    public static string All => string.Join(", ", Words.Select(w => w.Word));

    /// <summary>The run was won (a mission accomplished or a race won).</summary>
    public static bool IsWin(RunEnd end) => end is RunEnd.MissionAccomplished or RunEnd.RaceWon;
}
