namespace Roadstorm.Race;

public sealed class SpeedOfCarRace4 : Behaviour
{
    public static float speedRace = 290;

    internal static void ResetStatics() => speedRace = 290;
}
