/*
 * Moves in the ordinary update through CompetitorCar, whose road count lands directly in
 * DriveCar.countRace2 by reference.
 */
namespace Roadstorm.Race;

/// <summary>Competitor at 280 units per second.</summary>
public sealed class SpeedOfCarRace2 : CompetitorCar
{
    public static float speedRace;

    static SpeedOfCarRace2() => ResetStatics();

    internal static void ResetStatics() => speedRace = 280;

    protected override float Speed => speedRace;

    protected override ref int RoadCount => ref DriveCar.countRace2;
}
