/*
 * Prepares the menu when its scene starts, then serves its controls. LoadLevel hides the banner
 * and clears the static DriveCar counters before it starts LoadAsynchronously, since statics
 * outlive a scene change. That coroutine swaps the other panels for the loading panel and resumes
 * once a frame until the load is done.
 */
namespace Roadstorm.Shell;

/// <summary>The main menu: music, banner, the first missile stock, the car selection and loading a scene.</summary>
public sealed class MainMenu : Behaviour
{
    public static int scene;

    public GameObject loading = null!;
    public GameObject carSelection = null!;
    public GameObject missionSelection = null!;
    public GameObject missionSelectionRace = null!;

    /// <summary>The load under way, for the loading panel's bar.</summary>
    public SceneLoadOperation? loadOperation;

    static MainMenu() => ResetStatics();

    internal static void ResetStatics() => scene = 0;

    public override void Start()
    {
        // Must come before Play: AudioManager.Play returns silently when scene is non-zero and
        // gameOverBool is still set from a won run.
        scene = 0;
        FindObjectOfType<AudioManager>()!.Play("bg");
        AdManagerForThisGame.instance!.RequestBanner();
        // The marker, not the stock, decides the grant, so a player who has used up all 600 gets
        // no refill on the next visit.
        if (Prefs.GetFloat(SavedKeys.GiveMissiles) == 0)
        {
            Prefs.SetInt(SavedKeys.Missiles, 600);
            Prefs.SetFloat(SavedKeys.GiveMissiles, 100);
        }
    }

    public void SelectCar()
    {
        Prefs.SetFloat(SavedKeys.Level, Prefs.GetFloat(SavedKeys.Level));
        LevelShift.Announce(Prefs);
        carSelection.SetActive(true);
    }

    public void BackFromSelectCar() => carSelection.SetActive(false);

    public void QuitGame() => Runtime.App.Quit();

    public void LoadLevel(int sceneIndex)
    {
        AdManagerForThisGame.instance!.HideBanner();
        DriveCar.countForLevel = 0;
        DriveCar.ZeroRaceCounters();
        StartRoutine(LoadAsynchronously(sceneIndex));
    }

    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = Runtime.Scenes.LoadSceneAsync(sceneIndex);
        loadOperation = operation;
        loading.SetActive(true);
        missionSelection.SetActive(false);
        missionSelectionRace.SetActive(false);
        carSelection.SetActive(false);
        while (!operation.IsDone)
        {
            // Progress is scaled so that 0.9 counts as full: 0.45 logs as 0.5, and anything above
            // 0.9 is held at 1.
            var progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            Log.Begin().Append(progress).Append("main menu").End();
            yield return null;
        }
    }
}
