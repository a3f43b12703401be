namespace Roadstorm.Run;

/// <summary>How a run stopped: by the referee's verdict or by what the car met.</summary>
public enum RunEnding
{
    /// <summary>The run goes on (or has not started).</summary>
    None,

    /// <summary>The mission was accomplished or the race won; the car drives off.</summary>
    Won,

    /// <summary>The referee ended it at the road target or the clock; the camera drifts on.</summary>
    Failed,

    /// <summary>The car met something that ends a run: a box, a hostile missile, an obstacle, an empty bar.</summary>
    Wrecked,
}

/// <summary>
/// What a host that only watches a run may ask about it, so that none decodes the cars' and the
/// referee's class-level values itself. The answers about how it stopped hold on the frame the run
/// stops being live; the values behind them change again as the end-of-run motions finish (a failed
/// run's drift ends after 0.4 s and then looks like a stopped car).
/// </summary>
public static class RunState
{
    /// <summary>The car may drive, the run was not won, the countdown is over.</summary>
    public static bool IsLive => GameState.RunIsLive;

    /// <summary>
    /// How the run stopped. A verdict outranks a wreck: on the rare frame the car crashes as it
    /// crosses the deciding road end, the verdict is what the run ends on.
    /// </summary>
    public static RunEnding Ending =>
        MainLevelUp.gameOverBool ? RunEnding.Won
        : DriveCar.camMoveCallingFromMainLevelUp ? RunEnding.Failed
        : CarWrecked ? RunEnding.Wrecked
        : RunEnding.None;

    /// <summary>
    /// The car met something that ends a run: the wreck camera started (a box, a hostile missile, an
    /// empty bar), or the car stopped with neither a verdict nor a won run's drive-off behind it (an
    /// obstacle). True also when that happened on the frame of a verdict.
    /// </summary>
    public static bool CarWrecked =>
        DriveCar.camMove
        || (!DriveCar.canDrive && !MainLevelUp.gameOverBool && !DriveCar.camMoveCallingFromMainLevelUp && !DriveCar.camMoveForLevelComp);

    /// <summary>The countdown is over (the pedals and the run's clock count from then).</summary>
    public static bool CountdownOver => CountDownScript.start2ndScene;

    /// <summary>The car's speed in the game's units (the display shows half of it as km/h).</summary>
    public static float Speed => DriveCar.speed;

    /// <summary>The road's family (0 countryside, 1 desert town) while a run's road is streamed; 0 otherwise.</summary>
    public static int RoadFamily => Instantiation.instance is { } road && road.IsAlive() ? road.roadFamily : 0;

    /// <summary>The car's health, 100 when full.</summary>
    public static float Health => HealthBarScript.health;

    /// <summary>Boxes destroyed in this run.</summary>
    public static int BoxesDestroyed => healthBarCollectionText.collectBox;

    /// <summary>Road ends the player has crossed in this run (zeroed once the run is decided).</summary>
    public static int RoadsCrossed => DriveCar.countForLevel;

    /// <summary>The run's own display is up (it goes when the run ends or a panel covers it).</summary>
    public static bool DisplayShown =>
        Instantiation.instance is { } roads && roads.IsAlive() && roads.collectionUi is { ActiveInHierarchy: true };

    /// <summary>The game-over or the level-up menu is up.</summary>
    public static bool EndMenuUp =>
        DataImplementer.instance is { } data && data.IsAlive() && data.gameOverMenu is { ActiveInHierarchy: true }
        || MainLevelUp.instance is { } referee && referee.IsAlive() && referee.levelUpMenu is { ActiveInHierarchy: true };

    /// <summary>
    /// Where the finish is for a road target: the end of the road where the count reaches it. The
    /// segments start at z = 0 and each ends half a segment past its middle.
    /// </summary>
    public static float FinishZ(int roads) => RoadTemplates.HalfLength + (Math.Max(roads, 1) - 1) * Instantiation.SegmentLength;

    /// <summary>Where the finish is for the saved road target.</summary>
    public static float FinishZ(IPreferenceStore prefs) => FinishZ(prefs.GetInt(SavedKeys.Road));
}
