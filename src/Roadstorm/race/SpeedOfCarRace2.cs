namespace Roadstorm.Race;

public sealed class SpeedOfCarRace2 : Behaviour
{
    public static float speedRace = 280;

    internal static void ResetStatics() => speedRace = 280;
}
