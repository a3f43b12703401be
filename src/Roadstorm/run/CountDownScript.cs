namespace Roadstorm.Run;

public sealed class CountDownScript : Behaviour
{
    public static bool start2ndScene;

    internal static void ResetStatics() => start2ndScene = false;
}
