namespace Roadstorm.Race;

public sealed class SpeedOfCarRace3 : Behaviour
{
    public static float speedRace = 269;

    internal static void ResetStatics() => speedRace = 269;
}
