namespace Roadstorm.Hosting;

/// <summary>What a run showed by the time it ended: its mission, its counters and how it stopped.</summary>
public readonly record struct RunFacts
{
    /// <summary>The saved level the run was played under.</summary>
    public int Level { get; init; }
    public bool Race { get; init; }

    /// <summary>The run ended on the level-up menu.</summary>
    public bool Won { get; init; }
    public FatalContact Fatal { get; init; }

    /// <summary>The health bar emptied while the run was live.</summary>
    public bool HealthGone { get; init; }

    public int Roads { get; init; }
    public int RoadTarget { get; init; }
    public int Boxes { get; init; }
    public int BoxTarget { get; init; }

    /// <summary>Whole seconds on the run's timer (level runs).</summary>
    public int TimerSeconds { get; init; }
    public float TimeLimit { get; init; }

    /// <summary>Most road ends any rival had crossed (races).</summary>
    public int RivalRoads { get; init; }

    /// <summary>Time the run was live, from the end of the countdown to its last live frame.</summary>
    public float LiveSeconds { get; init; }

    /// <summary>Top speed as the speed read-out shows it.</summary>
    public int TopSpeed { get; init; }
    public int MissilesFired { get; init; }

    /// <summary>The place a race finished in (1 for a win); 0 for a level run, a wreck, or a race the watch never saw end.</summary>
    public int RacePlace { get; init; }

    /// <summary>Road ends a lost race finished behind the leading rival.</summary>
    public int RaceDeficit => Race && !Won ? Math.Max(0, RivalRoads - Roads) : 0;

    /// <summary>Road ends a won race finished ahead of the nearest rival.</summary>
    public int RaceMargin => Race && Won ? Math.Max(0, RoadTarget - RivalRoads) : 0;
}
