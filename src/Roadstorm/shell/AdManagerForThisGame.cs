namespace Roadstorm.Shell;

public sealed class AdManagerForThisGame : Behaviour
{
    public static AdManagerForThisGame? instance;

    internal static void ResetStatics() => instance = null;
}
