namespace Roadstorm.Race;

public sealed class SpeedOfCarRace5 : Behaviour
{
    public static float speedRace = 285;

    internal static void ResetStatics() => speedRace = 285;
}
