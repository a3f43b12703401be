namespace Roadstorm.Shell;

/// <summary>Holds the car picked for the next run, and whether a car was picked in this visit to the menu.</summary>
public sealed class MenuDataHandler : Behaviour
{
    public static MenuDataHandler? instance;
    public static int carsel;
    public static bool canGiveRoadAndText;

    public GameObject carSelectionMenu = null!;

    static MenuDataHandler() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        carsel = 0;
        canGiveRoadAndText = false;
    }

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public override void Start()
    {
        carsel = 1;
        canGiveRoadAndText = false;
    }

    public void SelectCar(int a)
    {
        if (a is < 1 or > 3) return;
        carsel = a;
        canGiveRoadAndText = true;
        carSelectionMenu.SetActive(false);
    }
}
