/*
 * Drives the fastest of the five competitors, tallying live road-end crossings in
 * DriveCar.countRace4.
 */
namespace Roadstorm.Race;

/// <summary>Competitor at 290 units per second.</summary>
public sealed class SpeedOfCarRace4 : CompetitorCar
{
    /// <summary>
    /// Static and writable, so GameState.Capture copies it and Restore puts it back.
    /// </summary>
    public static float speedRace;

    static SpeedOfCarRace4() => ResetStatics();

    internal static void ResetStatics() => speedRace = 290;

    protected override float Speed => speedRace;

    public override void Update() => Drive();

    protected override void CountRoadEnd() => DriveCar.countRace4 += 1;
}
