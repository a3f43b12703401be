namespace Roadstorm.Run;

/// <summary>
/// Sets the run scene up (the chosen car, the music, one advert per run), plays the engine sound
/// while the run is live and turns the game-over request into the game-over menu.
/// </summary>
public sealed class DataImplementer : Behaviour
{
    public static DataImplementer? instance;

    public int carSelected;
    public GameObject? yellowCar;
    public GameObject? whiteCar;
    public GameObject? redCar;
    public GameObject? gameOverMenu;
    public bool isOver;
    public float topSpeed = 310;
    public float pitch;
    public bool canCarAudio;
    public bool onlyForFollowing = true;

    private SoundSource? engine;

    static DataImplementer() => ResetStatics();

    internal static void ResetStatics() => instance = null;

    public override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
        engine = GameObject.Get<SoundSource>();
    }

    public override void Start()
    {
        canCarAudio = true;
        FindObjectOfType<AudioManager>()?.Play("bg");
        isOver = false;
        Prefs.SetString(SavedKeys.UpdateCallOnlyOneForAds, "yes");
        carSelected = MenuDataHandler.carsel;
        Log.Begin()
            .Append("dataImplementer caaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaalling")
            .Append(carSelected)
            .End();
        yellowCar?.SetActive(carSelected == 1);
        whiteCar?.SetActive(carSelected == 2);
        redCar?.SetActive(carSelected != 1 && carSelected != 2);
    }

    public override void Update()
    {
        if (!CountDownScript.start2ndScene) return;
        if (!MainLevelUp.gameOverBool && DriveCar.canDrive)
        {
            if (canCarAudio)
            {
                engine?.Play();
                canCarAudio = false;
            }
            pitch = DriveCar.speed / topSpeed;
            if (engine is not null) engine.Pitch = pitch;
        }
        if (isOver)
        {
            StopPlease();
            gameOverMenu?.SetActive(true);
            Instantiation.canDeleteRoadAfterOver = true;
        }
    }

    /// <summary>Stops the run once: hides the run display, stops the car and its engine sound.</summary>
    public void StopPlease()
    {
        if (!onlyForFollowing) return;
        if (Instantiation.instance.IsAlive()) Instantiation.instance!.StopAllUi();
        isOver = false;
        DriveCar.canDrive = false;
        AudioOff();
        onlyForFollowing = false;
    }

    public void AudioOff() => engine?.Stop();
}
