namespace Roadstorm.Run;

public sealed class CarController : Behaviour
{
    public static bool isRaceBtnDown;
    public static bool isBrakeBtnDown;

    internal static void ResetStatics() => isRaceBtnDown = isBrakeBtnDown = false;
}
