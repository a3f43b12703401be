/*
 * Lends CompetitorCar a reference to DriveCar.countRace5, so a road end crossed during a live run
 * raises that counter itself.
 */
namespace Roadstorm.Race;

/// <summary>Competitor at 285 units per second.</summary>
public sealed class SpeedOfCarRace5 : CompetitorCar
{
    public static float speedRace;

    static SpeedOfCarRace5() => ResetStatics();

    internal static void ResetStatics() => speedRace = 285;

    protected override float Speed => speedRace;

    protected override ref int RoadCount => ref DriveCar.countRace5;
}
