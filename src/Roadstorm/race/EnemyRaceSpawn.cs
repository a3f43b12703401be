namespace Roadstorm.Race;

public sealed class EnemyRaceSpawn : Behaviour
{
    public static bool raceSpawn;
    public static float addNewEnemyAfter;
    public static int lowestboxNumber;
    public static int highestBoxNumber = 16;
    public static int RandomLowNumber = 1;
    public static int RandomHighNumber;

    internal static void ResetStatics()
    {
        raceSpawn = false;
        addNewEnemyAfter = 0;
        lowestboxNumber = 0;
        highestBoxNumber = 16;
        RandomLowNumber = 1;
        RandomHighNumber = 0;
    }
}
