namespace Roadstorm.Hosting;

/// <summary>Works out why a run ended from what it showed, and says it in the player's words.</summary>
public static class RunOutcome
{
    /// <summary>
    /// The order of the tests is the priority: a win beats everything, then the contact that
    /// stopped the car, then lost health, and only then targets and time.
    /// </summary>
    public static RunEnd Classify(in RunFacts run)
    {
        if (run.Won) return run.Race ? RunEnd.RaceWon : RunEnd.MissionAccomplished;
        switch (run.Fatal)
        {
            case FatalContact.Box: return RunEnd.WreckedOnBox;
            case FatalContact.Traffic: return RunEnd.WreckedOnTraffic;
            case FatalContact.HostileMissile: return RunEnd.HitByMissile;
        }
        if (run.HealthGone) return RunEnd.HealthGone;
        var atTarget = run.Roads == run.RoadTarget;
        // The target must be above zero, or a race without one would count as lost with no rival
        // road crossed. With a target of 10 and a rival on 10, a player on 10 gets RivalLevel and
        // one on 8 gets RivalFirst.
        if (run.Race && run.RoadTarget > 0 && run.RivalRoads >= run.RoadTarget)
            return atTarget ? RunEnd.RivalLevel : RunEnd.RivalFirst;
        // Guarantees a shortfall of at least one for Headline to print: 12 boxes of 15 gives "3
        // boxes short at the road target".
        if (atTarget && run.Boxes < run.BoxTarget) return RunEnd.BoxesShort;
        // Strictly greater, on whole seconds: with a limit of 60, a timer at 60 is still in time
        // and 61 is not.
        if (!run.Race && run.TimerSeconds > run.TimeLimit) return RunEnd.TimeUp;
        return RunEnd.Unknown;
    }

    /// <summary>The one line that names the end.</summary>
    public static string Headline(RunEnd end, in RunFacts run) => end switch
    {
        // The level-up card already says "Mission accomplished"; the headline says what was met.
        RunEnd.MissionAccomplished => "Every target met",
        RunEnd.RaceWon => "You won the race",
        RunEnd.WreckedOnBox => "You crashed into a box",
        RunEnd.WreckedOnTraffic => "You crashed into traffic",
        RunEnd.HitByMissile => "A hostile missile hit you",
        RunEnd.HealthGone => "Your car ran out of health",
        RunEnd.TimeUp => "Time is up",
        RunEnd.BoxesShort => Plural(run.BoxTarget - run.Boxes, "box", "boxes") + " short at the road target",
        RunEnd.RivalFirst => "A rival reached the finish first",
        RunEnd.RivalLevel => "A rival finished level with you",
        _ => "The run is over",
    };

    /// <summary>A line under the headline that says a little more, or "".</summary>
    public static string Detail(RunEnd end, in RunFacts run) => end switch
    {
        RunEnd.WreckedOnBox => "Shoot the boxes before you reach them",
        RunEnd.WreckedOnTraffic => "Steer round the cars in your lane",
        RunEnd.HitByMissile => "Dodge the red missiles coming at you",
        RunEnd.HealthGone => "Every knock on the verge or a rival costs health",
        RunEnd.TimeUp => $"The mission gives {NumberText.Of((int)run.TimeLimit)} seconds for the road target",
        RunEnd.BoxesShort => "Destroy every box the mission asks for",
        RunEnd.RivalFirst => "Stay on the accelerator and pass them",
        RunEnd.RivalLevel => "A tie goes to the rival",
        RunEnd.RaceWon => run.RaceMargin > 0 ? "Won by " + Plural(run.RaceMargin, "road", "roads") : "",
        _ => "",
    };

    /// <summary>
    /// The run's figures in two short lines: a race's place first, and the run's time rounded as
    /// the personal bests and the briefing round it.
    /// </summary>
    public static (string First, string Second) Figures(in RunFacts run)
    {
        var first = $"Roads {NumberText.Of(run.Roads)}/{NumberText.Of(run.RoadTarget)}     Boxes {NumberText.Of(run.Boxes)}/{NumberText.Of(run.BoxTarget)}     Time {PersonalBests.Seconds(MathF.Round(run.LiveSeconds, 1))}";
        if (run.Race && run.RacePlace > 0)
            first = PlaceText(run.RacePlace) + (run.RaceDeficit > 0 ? $", {Plural(run.RaceDeficit, "road", "roads")} behind" : "") + "     " + first;
        var second = $"Top speed {NumberText.Of(run.TopSpeed)} km/h     Missiles fired {NumberText.Of(run.MissilesFired)}";
        return (first, second);
    }

    /// <summary>"1ST", "2ND", "3RD", "4TH"...</summary>
    public static string PlaceText(int place) => NumberText.Of(place) + (place % 100 is >= 11 and <= 13 ? "TH" : (place % 10) switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    });

    /// <summary>
    /// Only exactly 1 takes the singular, so zero reads "0 roads".
    /// </summary>
    public static string Plural(int count, string one, string many) => NumberText.Of(count) + " " + (count == 1 ? one : many);
}
