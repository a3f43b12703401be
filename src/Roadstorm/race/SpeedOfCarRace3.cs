/*
 * Feeds CompetitorCar its speed from a static, so a change reaches every instance and lasts until
 * ResetStatics restores 269.
 */
namespace Roadstorm.Race;

/// <summary>Competitor at 269 units per second.</summary>
public sealed class SpeedOfCarRace3 : CompetitorCar
{
    public static float speedRace;

    static SpeedOfCarRace3() => ResetStatics();

    internal static void ResetStatics() => speedRace = 269;

    protected override float Speed => speedRace;

    protected override ref int RoadCount => ref DriveCar.countRace3;
}
