namespace Roadstorm.Scenes;

/// <summary>
/// The race's road items and competitors. Items 0..11 go into the player's lanes (0..1 at height 10,
/// 2..11 at height 2), 12..15 into the competitors' lanes at height 10. Ten of the twelve player-side
/// items are boxes, since a race asks for up to 19 of them on two lanes.
/// </summary>
public static class RaceTemplates
{
    public const float LowPlacement = 2f;
    public const float HighPlacement = 10f;

    public static Template[] Items() =>
    [
        HazardTemplates.Crate("RaceCrateMovingHigh1", moving: true, HighPlacement),
        HazardTemplates.HostileMissile("RaceHostileMissile", HighPlacement),
        HazardTemplates.Crate("RaceCrateMoving1", moving: true, LowPlacement),
        HazardTemplates.Crate("RaceCrateMoving2", moving: true, LowPlacement),
        HazardTemplates.Sedan("RaceBlueSedan", WorldModels.TrafficBlue, HazardTemplates.CarMover.LateUpdate, LowPlacement),
        HazardTemplates.Crate("RaceCrateMoving3", moving: true, LowPlacement),
        HazardTemplates.Crate("RaceCrateMoving4", moving: true, LowPlacement),
        HazardTemplates.Crate("RaceCrateStanding1", moving: false, LowPlacement),
        HazardTemplates.Crate("RaceCrateMoving5", moving: true, LowPlacement),
        HazardTemplates.Sedan("RaceGreenSedan", WorldModels.TrafficGreen, HazardTemplates.CarMover.Update, LowPlacement),
        HazardTemplates.Crate("RaceCrateMoving6", moving: true, LowPlacement),
        HazardTemplates.Crate("RaceCrateMoving7", moving: true, LowPlacement),
        HazardTemplates.Crate("RaceCrateMovingHigh2", moving: true, HighPlacement),
        HazardTemplates.FireRing("RaceFireRing", HighPlacement),
        HazardTemplates.Crate("RaceCrateStandingHigh", moving: false, HighPlacement),
        HazardTemplates.Barricade("RaceBarricade", HighPlacement),
    ];

    /// <summary>
    /// The seven competitors (named 1..7; each shows its place in its race on the roof). Layout 0 (the first race) meets the slowest
    /// car; layout 1 (levels 4 and 19, the last asking for 19 boxes) 276 and 280; layout 2 (level 8)
    /// 276 and 285; layout 3 (levels 12 and 15) 280 and 290. No layout holds two cars with the same
    /// behaviour, since those would share one counter.
    /// </summary>
    public static Template[] Competitors() =>
    [
        Competitor(1, () => new SpeedOfCarRace3()),
        Competitor(2, () => new SpeedOfCarRace1()),
        Competitor(3, () => new SpeedOfCarRace2()),
        Competitor(4, () => new SpeedOfCarRace1()),
        Competitor(5, () => new SpeedOfCarRace5()),
        Competitor(6, () => new SpeedOfCarRace2()),
        Competitor(7, () => new SpeedOfCarRace4()),
    ];

    /// <summary>
    /// The number competitor <paramref name="competitor"/> shows on its roof and in the HUD: its place
    /// in its race's line-up, so every race has a 1 (and a 2 when it has two). The layouts pair
    /// 2 with 3, 4 with 5 and 6 with 7; the first race has competitor 1 alone.
    /// </summary>
    public static int RoofNumber(int competitor) => competitor <= 1 || competitor % 2 == 0 ? 1 : 2;

    private static Template Competitor(int number, Func<CompetitorCar> speedClass) => new($"Competitor{number}", () =>
    {
        var car = new GameObject($"Competitor{number}", GameTags.Race);
        WorldModels.Racer(car, RoofNumber(number), LowPlacement);
        // A trigger, so a bump reaches the player's car as a trigger contact and the road ends are counted.
        car.Add(new BoxCollider(WorldModels.CarSize, new Vector3(0, WorldModels.CarSize.Y / 2 - WorldModels.Lift(LowPlacement), 0), isTrigger: true));
        car.Add(speedClass());
        return car;
    });
}
