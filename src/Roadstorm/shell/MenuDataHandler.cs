namespace Roadstorm.Shell;

public sealed class MenuDataHandler : Behaviour
{
    public static MenuDataHandler? instance;
    public static int carsel;
    public static bool canGiveRoadAndText;

    internal static void ResetStatics()
    {
        instance = null;
        carsel = 0;
        canGiveRoadAndText = false;
    }
}
