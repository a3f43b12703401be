namespace Roadstorm.Progression;

public sealed class LevelUp : Behaviour
{
    public static LevelUp? instance;
    public static int roadCount;
    public static float timeCount;
    public static int collectBoxCount;
    public static bool canLevelIncrease;
    public static int collectBoxCountRace;
    public static int roadCountRace;
    public static bool notEnoughDiamondBool;

    internal static void ResetStatics()
    {
        instance = null;
        roadCount = 0;
        timeCount = 0;
        collectBoxCount = 0;
        canLevelIncrease = false;
        collectBoxCountRace = 0;
        roadCountRace = 0;
        notEnoughDiamondBool = false;
    }
}
