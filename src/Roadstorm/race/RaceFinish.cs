namespace Roadstorm.Race;

/// <summary>How a race ended for the player and in which place.</summary>
/// <param name="Ending">Won, Failed, Wrecked; None when the race was left before anything decided it.</param>
/// <param name="Place">1 for a win; for a wreck or a race left, the place the player held on the last live frame.</param>
public readonly record struct RaceResult(RunEnding Ending, int Place);

/// <summary>
/// Follows a race frame by frame and, on the frame it stops being live, says how it ended and in
/// which place. The place of a lost race is the one the player crossed the line in, but never first
/// when a rival got to the finish before the player did. It only reads the run.
/// </summary>
public sealed class RaceFinish
{
    private bool wasLive;
    private int lastPlace = 1;

    public RaceStandings Standings { get; } = new();

    /// <summary>The race that ended on the last observed frame; null on every other frame.</summary>
    public RaceResult? JustEnded { get; private set; }

    /// <summary>Call after every frame.</summary>
    public void Observe(GameRuntime runtime)
    {
        Standings.Read(runtime);
        var live = Standings.IsRace && RunState.IsLive;
        JustEnded = wasLive && !live ? Result(runtime.Prefs) : null;
        if (live) lastPlace = Standings.Place;
        wasLive = live;
    }

    private RaceResult Result(IPreferenceStore prefs)
    {
        switch (RunState.Ending)
        {
            case RunEnding.Won:
                return new RaceResult(RunEnding.Won, 1);
            case RunEnding.Failed:
                // Short of the finish, a rival got there first: at best second.
                var atFinish = RunState.RoadsCrossed >= prefs.GetInt(SavedKeys.Road);
                var place = atFinish ? Standings.Place : Math.Max(2, Math.Max(lastPlace, Standings.Place));
                return new RaceResult(RunEnding.Failed, place);
            case var ending:
                return new RaceResult(ending, lastPlace);
        }
    }
}
