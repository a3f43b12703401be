namespace Roadstorm.Progression;

public sealed class MainLevelUp : Behaviour
{
    public static bool gameOverBool;
    public static MainLevelUp? instance;

    internal static void ResetStatics()
    {
        gameOverBool = false;
        instance = null;
    }
}
