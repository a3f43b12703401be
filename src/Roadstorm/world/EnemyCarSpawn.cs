namespace Roadstorm.World;

public sealed class EnemyCarSpawn : Behaviour
{
    public static EnemyCarSpawn? instance;
    public static float addNewEnemyAfter;
    public static float add = 300;
    public static int enemyPickingLow;
    public static int enemyPickingHigh = 14;
    public static int RandomLowNumber = 1;
    public static int RandomHighNumber;

    internal static void ResetStatics()
    {
        instance = null;
        addNewEnemyAfter = 0;
        add = 300;
        enemyPickingLow = 0;
        enemyPickingHigh = 14;
        RandomLowNumber = 1;
        RandomHighNumber = 0;
    }
}
