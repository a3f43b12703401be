namespace Roadstorm.Progression;

public sealed class healthBarCollectionText : Behaviour
{
    public static healthBarCollectionText? instance;
    public static int collectBox;
    public static bool canStartDisableForHealth;

    internal static void ResetStatics()
    {
        instance = null;
        collectBox = 0;
        canStartDisableForHealth = false;
    }
}
