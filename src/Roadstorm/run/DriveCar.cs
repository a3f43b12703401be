namespace Roadstorm.Run;

public sealed class DriveCar : Behaviour
{
    public static float speed;
    public static bool canDrive = true;
    public static bool camMove;
    public static bool camMoveCallingFromMainLevelUp;
    public static bool camMoveForLevelComp;
    public static int countForLevel;
    public static int countRace1;
    public static int countRace2;
    public static int countRace3;
    public static int countRace4;
    public static int countRace5;

    internal static void ResetStatics()
    {
        speed = 0;
        canDrive = true;
        camMove = false;
        camMoveCallingFromMainLevelUp = false;
        camMoveForLevelComp = false;
        countForLevel = 0;
        countRace1 = countRace2 = countRace3 = countRace4 = countRace5 = 0;
    }
}
