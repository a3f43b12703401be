namespace Roadstorm.Race;

public sealed class SpeedOfCarRace1 : Behaviour
{
    public static float speedRace = 276;

    internal static void ResetStatics() => speedRace = 276;
}
