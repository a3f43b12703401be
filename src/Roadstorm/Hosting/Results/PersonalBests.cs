using System.Globalization;

namespace Roadstorm.Hosting;

/// <summary>Which of a level's bests a run improved.</summary>
[Flags]
public enum NewBest { None = 0, FastestWin = 1, MostBoxes = 2, RaceMargin = 4 }

/// <summary>A level's personal bests; a best not yet set is null.</summary>
public readonly record struct LevelBests(float? FastestWin, int? MostBoxes, int? RaceMargin)
{
    public bool Any => FastestWin is not null || MostBoxes is not null || RaceMargin is not null;
}

/// <summary>
/// Personal bests per level (fastest win, most boxes, widest race win), kept in a record table
/// apart from the saved progress.
/// </summary>
public sealed class PersonalBests(IRecordTable table)
{
    /// <summary>Bumps on every change, so a label can tell when to redraw.</summary>
    public int Version { get; private set; }

    public LevelBests For(int level)
    {
        float? fastest = table.TryGet(Key(level, "fastestWin"), out var f) && f > 0 ? (float)f : null;
        int? boxes = table.TryGet(Key(level, "mostBoxes"), out var b) && b >= 0 ? (int)b : null;
        int? margin = table.TryGet(Key(level, "raceMargin"), out var m) && m >= 0 ? (int)m : null;
        return new LevelBests(fastest, boxes, margin);
    }

    /// <summary>Keeps what the run bettered and says which bests are new.</summary>
    public NewBest Submit(in RunFacts run)
    {
        var before = For(run.Level);
        var news = NewBest.None;
        // Tenths of a second, as shown: a run that only looks equal is not a new best.
        var seconds = MathF.Round(run.LiveSeconds, 1);
        if (run.Won && seconds > 0 && (before.FastestWin is not { } fastest || seconds < fastest))
        {
            table.Set(Key(run.Level, "fastestWin"), seconds);
            news |= NewBest.FastestWin;
        }
        if (run.Boxes > 0 && (before.MostBoxes is not { } most || run.Boxes > most))
        {
            table.Set(Key(run.Level, "mostBoxes"), run.Boxes);
            news |= NewBest.MostBoxes;
        }
        if (run.Race && run.Won && (before.RaceMargin is not { } margin || run.RaceMargin > margin))
        {
            table.Set(Key(run.Level, "raceMargin"), run.RaceMargin);
            news |= NewBest.RaceMargin;
        }
        if (news != NewBest.None) Version++;
        return news;
    }

    // The car's top speed: DriveCar's highest speed and the one step it may take past it.
    private const float TopSpeed = 310f + 1.5f;

    /// <summary>The shortest road target of any level: the car must cross all but the first segment of it.</summary>
    private static readonly int ShortestRoad = Math.Min(Progression.LevelUp.LevelRunRows.Min(r => r.Road), Progression.LevelUp.RaceRows.Min(r => r.Road));

    /// <summary>No win is quicker than the shortest road driven flat out.</summary>
    public static readonly float FastestPossibleWin = (ShortestRoad - 1) * World.Instantiation.SegmentLength / TopSpeed;

    /// <summary>A box takes a missile, and a missile leaves at most once a frame, for no longer than the longest run kept (an hour).</summary>
    public const int MostBoxesPossible = Ghosts.GhostFile.MaxFrames;

    /// <summary>A race is not won by more roads than the longest race has.</summary>
    public static readonly int WidestPossibleWin = Progression.LevelUp.RaceRows.Max(r => r.Road);

    /// <summary>
    /// Why a saved best could not have come from any run of this game (the table sets it aside),
    /// or null when one could have; a name that is not a best of this build is no concern of it.
    /// </summary>
    public static string? Problem(string name, double value)
    {
        var dot = name.IndexOf('.');
        if (!name.StartsWith("level", StringComparison.Ordinal) || dot < 0
            || !int.TryParse(name.AsSpan(5, dot - 5), NumberStyles.None, CultureInfo.InvariantCulture, out _)) return null;
        var whole = value == Math.Floor(value);
        return name[(dot + 1)..] switch
        {
            "fastestWin" when value < FastestPossibleWin => $"no win is quicker than {Seconds(FastestPossibleWin)}",
            "mostBoxes" when value < 1 || !whole => "not a whole number of boxes from 1 up",
            "mostBoxes" when value > MostBoxesPossible => $"more than the {NumberText.Of(MostBoxesPossible)} boxes a run can reach",
            "raceMargin" when value < 0 || !whole => "not a whole number of roads from 0 up",
            "raceMargin" when value > WidestPossibleWin => $"more than the {NumberText.Of(WidestPossibleWin)} roads of the longest race",
            _ => null,
        };
    }

    /// <summary>The bests in one line ("" when there are none).</summary>
    public static string Line(in LevelBests bests, NewBest fresh = NewBest.None)
    {
        var parts = new List<string>(3);
        if (bests.FastestWin is { } s) parts.Add("fastest win " + Seconds(s) + Mark(fresh, NewBest.FastestWin));
        if (bests.MostBoxes is { } b) parts.Add("most boxes " + NumberText.Of(b) + Mark(fresh, NewBest.MostBoxes));
        if (bests.RaceMargin is { } m) parts.Add("widest win " + RunOutcome.Plural(m, "road", "roads") + Mark(fresh, NewBest.RaceMargin));
        return parts.Count == 0 ? "" : "Best: " + string.Join("   ", parts);
    }

    public static string Seconds(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static string Mark(NewBest fresh, NewBest which) => (fresh & which) != 0 ? " (NEW)" : "";

    private static string Key(int level, string what) => "level" + NumberText.Of(level) + "." + what;
}
