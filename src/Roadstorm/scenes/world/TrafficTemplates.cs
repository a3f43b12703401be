namespace Roadstorm.Scenes;

/// <summary>
/// The fourteen templates of a level run's traffic. Indexes 0..9 are placed at height 2, 10..13 at
/// height 10. Boxes are half the mix (eight of fourteen, seven of them sliding towards the player),
/// so even the sparse first levels put enough boxes in reach; traffic drives away from the player,
/// and a hostile missile, a fire ring and a wooden barricade add variety.
/// </summary>
public static class TrafficTemplates
{
    public const float LowPlacement = 2f;
    public const float HighPlacement = 10f;

    public static Template[] All() =>
    [
        HazardTemplates.Sedan("TrafficBlueSedan", WorldModels.TrafficBlue, HazardTemplates.CarMover.LateUpdate, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMoving1", moving: true, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMoving2", moving: true, LowPlacement),
        HazardTemplates.Crate("TrafficCrateStanding", moving: false, LowPlacement),
        HazardTemplates.Truck("TrafficGreyTruck", WorldModels.TruckGrey, HazardTemplates.CarMover.Update, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMoving3", moving: true, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMoving4", moving: true, LowPlacement),
        HazardTemplates.Sedan("TrafficGreenSedan", WorldModels.TrafficGreen, HazardTemplates.CarMover.Update, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMoving5", moving: true, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMoving6", moving: true, LowPlacement),
        HazardTemplates.Crate("TrafficCrateMovingHigh", moving: true, HighPlacement),
        HazardTemplates.HostileMissile("TrafficHostileMissile", HighPlacement),
        HazardTemplates.FireRing("TrafficFireRing", HighPlacement),
        HazardTemplates.Barricade("TrafficBarricade", HighPlacement),
    ];
}
