/*
 * Drives through CompetitorCar, which scales the speed by frame time: at 290, half a second of
 * live run covers 145 units.
 */
namespace Roadstorm.Race;

/// <summary>Competitor at 290 units per second.</summary>
public sealed class SpeedOfCarRace4 : CompetitorCar
{
    public static float speedRace;

    static SpeedOfCarRace4() => ResetStatics();

    internal static void ResetStatics() => speedRace = 290;

    protected override float Speed => speedRace;

    protected override ref int RoadCount => ref DriveCar.countRace4;
}
