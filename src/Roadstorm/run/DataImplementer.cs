namespace Roadstorm.Run;

public sealed class DataImplementer : Behaviour
{
    public static DataImplementer? instance;

    internal static void ResetStatics() => instance = null;
}
