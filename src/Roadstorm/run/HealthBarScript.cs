namespace Roadstorm.Run;

public sealed class HealthBarScript : Behaviour
{
    public static float health;

    internal static void ResetStatics() => health = 0;
}
