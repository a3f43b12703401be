using System.Collections;

namespace Roadstorm.Run;

/// <summary>
/// The player's car: speed steps from the held buttons, steering by tilt, forward motion, the three
/// end-of-run camera motions, and what the car's contacts do to speed, health and the run.
/// </summary>
public sealed class DriveCar : Behaviour
{
    public static float speed;
    public static bool canDrive;
    public static bool camMove;
    public static bool camMoveCallingFromMainLevelUp;
    public static bool camMoveForLevelComp;
    public static int countForLevel;
    public static int countRace1;
    public static int countRace2;
    public static int countRace3;
    public static int countRace4;
    public static int countRace5;

    public Camera? camera;
    public Template? destroyer;
    public GameObject? healthaBar;
    public Template? explosion;
    public GameObject? lapAnim;
    public float highestSpeed = 310;
    public float temp;

    static DriveCar() => ResetStatics();

    internal static void ResetStatics()
    {
        speed = 0;
        canDrive = true;
        camMove = false;
        camMoveCallingFromMainLevelUp = false;
        camMoveForLevelComp = false;
        countForLevel = 0;
        ZeroRaceCounters();
    }

    /// <summary>Zeroes the competitors' road counts (the end of a run, the play buttons), last to first.</summary>
    public static void ZeroRaceCounters()
    {
        countRace5 = 0;
        countRace4 = 0;
        countRace3 = 0;
        countRace2 = 0;
        countRace1 = 0;
    }

    public override void Start()
    {
        MainMenu.scene = 1;
        speed = 100;
        highestSpeed = 310;
        if (destroyer is not null)
            Instantiate(destroyer, new Vector3(1.4f, 7.7f, GameObject.Position.Z - 31f), GameObject.Rotation);
        canDrive = true;
        MainLevelUp.gameOverBool = false;
        healthaBar?.SetActive(false);
        camMove = false;
        camMoveForLevelComp = false;
        camMoveCallingFromMainLevelUp = false;
    }

    public override void Update()
    {
        var cam = camera?.GameObject;
        if (camMoveCallingFromMainLevelUp)
        {
            // The failed mission: the camera drifts on, a fixed step per frame.
            if (cam is not null) cam.Position += new Vector3(0, 0, 0.5f);
            Log.Write("it is from cam move calling");
            return;
        }
        if (camMoveForLevelComp)
        {
            // The won mission: the car drives off and leaves the camera where it stood.
            var stay = cam?.Position ?? default;
            GameObject.Translate(DriveStep(300f * DeltaTime));
            if (cam is not null) cam.Position = stay;
            return;
        }
        if (MainLevelUp.gameOverBool || !CountDownScript.start2ndScene) return;
        if (camMove)
        {
            cam?.Translate(new Vector3(0, 0, 145f * DeltaTime));
            DataImplementer.instance?.StopPlease();
            StartRoutine(GameOver());
        }
        if (!canDrive) return;

        ApplySpeedSteps();

        temp = Runtime.Input.TiltX;
        GameObject.Translate(new Vector3(6f * temp, 0, 0) + DriveStep(speed * DeltaTime));
    }

    // Each step takes effect in the frame that issues it; the idle wait after it changes nothing,
    // so the steps are applied directly.
    private void ApplySpeedSteps()
    {
        if (CarController.isRaceBtnDown && speed <= highestSpeed) speed += 1.5f;
        else if (!CarController.isRaceBtnDown && speed >= 170f) speed -= 1.5f;
        if (CarController.isBrakeBtnDown && speed >= 100f) speed -= 7f;
    }

    /// <summary>A move of <paramref name="distance"/> along the car's driving axis: own −y for car 1, own +z for cars 2 and 3.</summary>
    private static Vector3 DriveStep(float distance) =>
        MenuDataHandler.carsel is 2 or 3 ? new Vector3(0, 0, distance) : new Vector3(0, -distance, 0);

    private IEnumerator GameOver()
    {
        yield return Wait.Seconds(0.35f);
        camMove = false;
        canDrive = false;
        countForLevel = 0;
        ZeroRaceCounters();
        if (DataImplementer.instance.IsAlive()) DataImplementer.instance!.isOver = true;
    }

    private IEnumerator OFFLapAnim()
    {
        yield return Wait.Seconds(0.35f);
        lapAnim?.SetActive(false);
    }

    private IEnumerator BackToSpeed()
    {
        yield return Wait.Seconds(1f);
        speed = 60;
    }

    public override void OnTriggerEnter(GameObject other)
    {
        var tag = other.Tag;
        if (GameState.RunIsLive && tag == GameTags.Finish)
        {
            PlaySound("Clash");
            speed = 0;
            camMove = true;
        }
        else if (GameState.RunIsLive && tag == GameTags.RoadEnd)
        {
            countForLevel += 1;
            lapAnim?.SetActive(true);
            StartRoutine(OFFLapAnim());
        }
        else if (GameState.RunIsLive && tag == GameTags.Grass)
        {
            PlaySound("Clash");
            HealthBarScript.health -= 3;
            ShowHealthBar();
        }
        else if (GameState.RunIsLive && tag == GameTags.Race)
        {
            PlaySound("Clash");
            speed = 0;
            HealthBarScript.health -= 10;
            ShowHealthBar();
            StartRoutine(BackToSpeed());
        }
        else if (GameState.RunIsLive && tag == GameTags.DestroyMissile)
        {
            PlaySound("Clash");
            if (explosion is not null)
                Instantiate(explosion, GameObject.Position + new Vector3(0, 7, 5), Quaternion.Identity);
            speed = 0;
            camMove = true;
        }
    }

    public override void OnCollisionEnter(GameObject other)
    {
        var tag = other.Tag;
        if (GameState.RunIsLive && tag == GameTags.Obstacle)
        {
            if (DataImplementer.instance.IsAlive()) DataImplementer.instance!.isOver = true;
            Log.Write("obstacle");
        }
        else if (GameState.RunIsLive && tag == GameTags.Grasscollision)
        {
            PlaySound("Clash");
            PlaySound("Clash");
            HealthBarScript.health -= 5;
            ShowHealthBar();
            Log.Write("grass collision");
        }
    }

    private void ShowHealthBar()
    {
        healthaBar?.SetActive(true);
        healthBarCollectionText.canStartDisableForHealth = true;
    }

    private void PlaySound(string name) => FindObjectOfType<AudioManager>()?.Play(name);
}
