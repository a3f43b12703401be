namespace Roadstorm.Shell;

public sealed class MainMenu : Behaviour
{
    public static int scene;

    internal static void ResetStatics() => scene = 0;
}
