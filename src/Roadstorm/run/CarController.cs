namespace Roadstorm.Run;

/// <summary>
/// The drive controls: accelerate and brake set the held-button flags the car reads, a tap on fire
/// launches a missile from the saved stock, and the run display shows speed, road and missiles.
/// </summary>
public sealed class CarController : Behaviour
{
    public static bool isRaceBtnDown;
    public static bool isBrakeBtnDown;

    public TextLabel? speedText;
    public TextLabel? carSpeed;
    public TextLabel? kmhText;
    public TextLabel? missileText;
    public TextLabel? RoadCross;
    public Template? rend;
    public Template? litExplosion;

    // Last values shown, so a label's text is only rebuilt when its value changes.
    private int shownRoadDone = int.MinValue;
    private int shownRoadTarget = int.MinValue;

    static CarController() => ResetStatics();

    internal static void ResetStatics() => isRaceBtnDown = isBrakeBtnDown = false;

    public override void Start()
    {
        isBrakeBtnDown = false;
        isRaceBtnDown = false;
        SetText(speedText, "Speed :");
        SetText(carSpeed, "0");
        SetText(kmhText, "Kmh");
        ShowMissiles();
        ShowRoad();
    }

    public override void Update()
    {
        if (MainLevelUp.gameOverBool || !DriveCar.canDrive || !CountDownScript.start2ndScene) return;
        // The display reads half the speed, cut towards zero.
        SetText(carSpeed, NumberText.Of((int)(DriveCar.speed * 0.5f)));
        ShowRoad();
        ShowMissiles();
    }

    public void TappingRace()
    {
        if (CountDownScript.start2ndScene) isRaceBtnDown = true;
    }

    public void NotTappingRace()
    {
        if (CountDownScript.start2ndScene) isRaceBtnDown = false;
    }

    public void TappingBrake()
    {
        if (CountDownScript.start2ndScene) isBrakeBtnDown = true;
    }

    public void NotTappingBrake()
    {
        if (CountDownScript.start2ndScene) isBrakeBtnDown = false;
    }

    public void TapForLaunch()
    {
        if (!GameState.RunIsLive || Prefs.GetInt(SavedKeys.Missiles) < 1) return;
        var player = FindWithTag(GameTags.Player);
        if (player is null) return;
        if (rend is not null) Instantiate(rend, player.Position + new Vector3(0, 3.5f, 20), Quaternion.Identity);
        player = FindWithTag(GameTags.Player);
        if (litExplosion is not null && player is not null)
            Instantiate(litExplosion, player.Position + new Vector3(0, 6, 130), Quaternion.Identity);
        FindObjectOfType<AudioManager>()?.Play("Missile");
        Prefs.SetInt(SavedKeys.Missiles, Prefs.GetInt(SavedKeys.Missiles) - 1);
    }

    private void ShowMissiles() => SetText(missileText, NumberText.Of(Prefs.GetInt(SavedKeys.Missiles)));

    private void ShowRoad()
    {
        var done = DriveCar.countForLevel;
        var target = Prefs.GetInt(SavedKeys.Road);
        if (done == shownRoadDone && target == shownRoadTarget) return;
        shownRoadDone = done;
        shownRoadTarget = target;
        SetText(RoadCross, RatioText.Of(done, target));
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
