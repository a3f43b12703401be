namespace Roadstorm.Shell;

/// <summary>The play, replay and back controls of the mission panels and the end-of-run menus.</summary>
public sealed class ButtonsHandler : Behaviour
{
    public GameObject loading = null!;
    public GameObject mission = null!;
    public GameObject missionRace = null!;

    /// <summary>The load under way, for the loading panel's bar.</summary>
    public SceneLoadOperation? loadOperation;

    public void PlayButton()
    {
        MainLevelUp.gameOverBool = false;
        DriveCar.countForLevel = 0;
        DriveCar.ZeroRaceCounters();
        DriveCar.speed = 0;
        healthBarCollectionText.collectBox = 0;
        StartRoutine(LoadAsynchronously(1));
    }

    /// <summary>Replays the level just played.</summary>
    public void AgainThisOne()
    {
        // A won run has already raised the saved level, so the replay steps it back. A lost run
        // raised nothing: stepping back there would make the player win the same mission twice.
        if (MainLevelUp.gameOverBool) Prefs.SetFloat(SavedKeys.Level, Prefs.GetFloat(SavedKeys.Level) - 1);
        MainLevelUp.gameOverBool = false;
        DriveCar.countForLevel = 0;
        healthBarCollectionText.collectBox = 0;
        DriveCar.speed = 0;
        StartRoutine(LoadAsynchronously(1));
    }

    public void BackButton()
    {
        DriveCar.canDrive = true;
        MainLevelUp.gameOverBool = false;
        DriveCar.countForLevel = 0;
        LevelShift.Announce(Prefs);
        Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveSceneIndex - 1);
    }

    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = Runtime.Scenes.LoadSceneAsync(sceneIndex);
        loadOperation = operation;
        loading.SetActive(true);
        mission.SetActive(false);
        missionRace.SetActive(false);
        DriveCar.canDrive = true;
        while (!operation.IsDone) yield return null;
    }
}
