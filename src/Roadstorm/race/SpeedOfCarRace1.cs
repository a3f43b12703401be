namespace Roadstorm.Race;

/// <summary>Competitor at 276 units per second; moves after all updates and logs each count.</summary>
public sealed class SpeedOfCarRace1 : CompetitorCar
{
    // The count follows a line of 76 at-signs, easy to spot in a long log.
    private static readonly string CountMark = new('@', 76);

    public static float speedRace;

    static SpeedOfCarRace1() => ResetStatics();

    internal static void ResetStatics() => speedRace = 276;

    protected override float Speed => speedRace;

    protected override ref int RoadCount => ref DriveCar.countRace1;

    protected override bool DrivesLate => true;

    protected override void Counted(int count) => Log.Begin().Append(CountMark).Append(count).End();
}
