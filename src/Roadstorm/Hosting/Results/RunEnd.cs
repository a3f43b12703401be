namespace Roadstorm.Hosting;

/// <summary>Why a run ended, as the results panel tells the player.</summary>
public enum RunEnd
{
    MissionAccomplished,
    RaceWon,
    WreckedOnBox,
    WreckedOnTraffic,
    HitByMissile,
    HealthGone,
    TimeUp,
    BoxesShort,
    RivalFirst,
    RivalLevel,
    Unknown,
}

/// <summary>The contact that stopped the car on the spot, if one did.</summary>
public enum FatalContact { None, Box, Traffic, HostileMissile }
