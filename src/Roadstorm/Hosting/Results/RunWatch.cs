namespace Roadstorm.Hosting;

/// <summary>
/// Watches a run without taking part in it: samples its counters on every live frame (before the
/// referee judges them, which zeroes some), hears from the cars which contact stopped them, and
/// keeps the level's personal bests at the win (or, for a lost run, when its menu comes up) and
/// fills in the end-of-run menu's results.
/// It reads the game's values and never writes them.
/// </summary>
public sealed class RunWatch : Behaviour
{
    public GameObject? gameOverMenu;
    public GameObject? levelUpMenu;

    /// <summary>The mission hints under the timer; they go with the rest of the run display.</summary>
    public GameObject? levelRunHint;
    public GameObject? raceHint;
    public ResultsLabels? gameOverResults;
    public ResultsLabels? levelUpResults;

    private RunFacts facts;
    private bool wasLive;
    private bool sampling = true;
    private float liveSeconds;
    private float topSpeed;
    private int lastStock;
    private bool bestsKept;
    private readonly RaceFinish race = new();
    private int racePlace;

    /// <summary>The run's facts once an end menu is up; null before.</summary>
    public RunFacts? Result { get; private set; }
    public RunEnd? Outcome { get; private set; }
    public NewBest NewBests { get; private set; }

    /// <summary>The run was live and has ended (its last picture is on screen, or a menu over it).</summary>
    public bool RunOver => wasLive && !sampling;

    /// <summary>An end-of-run menu is up.</summary>
    public bool EndMenuUp => gameOverMenu is { ActiveInHierarchy: true } || levelUpMenu is { ActiveInHierarchy: true };

    /// <summary>The end-of-run menu that is up, or null.</summary>
    public GameObject? ShownEndMenu => levelUpMenu is { ActiveInHierarchy: true } ? levelUpMenu : gameOverMenu is { ActiveInHierarchy: true } ? gameOverMenu : null;

    /// <summary>The watch of the runtime's run scene, or null in another scene.</summary>
    public static RunWatch? Of(GameRuntime runtime) => runtime.FindObjectOfType<RunWatch>();

    public override void Start()
    {
        facts = new RunFacts
        {
            Level = (int)Prefs.GetFloat(SavedKeys.Level),
            Race = Prefs.GetInt(SavedKeys.Vesk) == 1,
            RoadTarget = Prefs.GetInt(SavedKeys.Road),
            BoxTarget = Prefs.GetInt(SavedKeys.Collect),
            TimeLimit = Prefs.GetFloat(SavedKeys.Time),
        };
        lastStock = Prefs.GetInt(SavedKeys.Missiles);
        DrivenCar.Note(Runtime, MenuDataHandler.carsel);
    }

    public void NoteFatal(FatalContact contact)
    {
        if (sampling && facts.Fatal == FatalContact.None && !facts.HealthGone) facts = facts with { Fatal = contact };
    }

    public override void Update()
    {
        if (!sampling) return;
        if (!GameState.RunIsLive)
        {
            // The first frame after the last live one: what the run showed is complete.
            if (wasLive) Stop();
            return;
        }
        wasLive = true;
        liveSeconds += DeltaTime;
        topSpeed = MathF.Max(topSpeed, DriveCar.speed);
        var stock = Prefs.GetInt(SavedKeys.Missiles);
        var fired = facts.MissilesFired + Math.Max(0, lastStock - stock);
        lastStock = stock;
        var rivals = Math.Max(Math.Max(DriveCar.countRace1, DriveCar.countRace2),
            Math.Max(Math.Max(DriveCar.countRace3, DriveCar.countRace4), DriveCar.countRace5));
        var healthGone = facts.HealthGone || (facts.Fatal == FatalContact.None && HealthBarScript.health <= 0);
        facts = facts with
        {
            Roads = DriveCar.countForLevel,
            Boxes = healthBarCollectionText.collectBox,
            TimerSeconds = MainLevelUp.instance.IsAlive() ? (int)MainLevelUp.instance!.time : 0,
            RivalRoads = rivals,
            HealthGone = healthGone,
            LiveSeconds = liveSeconds,
            TopSpeed = (int)(topSpeed * 0.5f),
            MissilesFired = fired,
        };
    }

    public override void LateUpdate()
    {
        if (Result is not null) return;
        // The place the race ended in, as the race display announced it on the frame it stopped.
        if (facts.Race && racePlace == 0)
        {
            race.Observe(Runtime);
            // A wreck has no finishing place: the race was not run to its end.
            if (race.JustEnded is { } ended) racePlace = ended.Ending == RunEnding.Wrecked ? -1 : ended.Place;
        }
        // The bests go with the level and the ghost on the frame of the win, not a second later with
        // the menu: a close or a kill in between must not lose them. The run's facts are final by now.
        if (!bestsKept && wasLive && sampling && MainLevelUp.gameOverBool) KeepBests(facts with { Won = true });
        if (levelUpMenu is { ActiveSelf: true }) Finish(won: true, levelUpResults);
        else if (gameOverMenu is { ActiveSelf: true }) Finish(won: false, gameOverResults);
    }

    private void Stop()
    {
        sampling = false;
        levelRunHint?.SetActive(false);
        raceHint?.SetActive(false);
    }

    private void Finish(bool won, ResultsLabels? labels)
    {
        Stop();
        var run = facts with { Won = won, RacePlace = facts.Race ? (won ? 1 : Math.Max(racePlace, 0)) : 0 };
        var end = RunOutcome.Classify(run);
        if (!bestsKept) KeepBests(run);
        var bests = Runtime.Services.Find<PersonalBests>();
        Result = run;
        Outcome = end;
        labels?.Show(end, run, bests?.For(run.Level) ?? default, NewBests);
    }

    private void KeepBests(in RunFacts run)
    {
        bestsKept = true;
        NewBests = Runtime.Services.Find<PersonalBests>()?.Submit(run) ?? NewBest.None;
        // The win has raised the saved level by now; the furthest win is kept with the bests.
        if (run.Won) Runtime.Services.Find<FurthestLevel>()?.NoteWin(Prefs.GetFloat(SavedKeys.Level));
    }
}
