namespace Roadstorm.Tests;

/// <summary>
/// A run scene on the headless session, with the tutorial done and a mission that does not end on
/// its own. The traffic, race spawners and the mission referee are switched off so that what a test
/// sees comes from the run core alone (the referee can be kept, to see the run decided).
/// </summary>
internal sealed class RunFixture
{
    public readonly GameSession Session;

    public RunFixture(int carsel = 1, float teach = 100f, int missiles = 50, int road = 6, bool race = false, int raceLayout = 0,
        bool quietWorld = true, bool surviveErrors = false, bool referee = false)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(SavedKeys.TeachPlayer, teach);
        prefs.SetInt(SavedKeys.Missiles, missiles);
        prefs.SetInt(SavedKeys.Road, road);
        prefs.SetFloat(SavedKeys.Time, 9999f);
        prefs.SetInt(SavedKeys.Collect, 0);
        prefs.SetInt(SavedKeys.Vesk, race ? 1 : 0);
        prefs.SetInt(SavedKeys.Race, raceLayout);
        // The session resets every class-level value first; the car choice is made after that, as
        // the menu makes it before loading the run.
        GameState.ResetAll();
        MenuDataHandler.carsel = carsel;
        Session = GameSession.Start(new GameSessionOptions
        {
            StartScene = GameScenes.Run,
            Prefs = prefs,
            Random = new ScriptedRandom(new SeededRandom(7)),
            ResetGameState = false,
            SurviveBehaviourErrors = surviveErrors,
        });
        if (quietWorld)
        {
            foreach (var b in Runtime.LiveObjects.SelectMany(o => o.Components).OfType<Behaviour>())
                if (b is EnemyCarSpawn or EnemyRaceSpawn || b is MainLevelUp && !referee) b.Enabled = false;
        }
    }

    public GameRuntime Runtime => Session.Runtime;
    public IPreferenceStore Prefs => Session.Prefs;

    /// <summary>The chosen car (the one live object tagged "Player").</summary>
    public GameObject Car => Runtime.FindWithTag(GameTags.Player)!;
    public DriveCar Drive => Car.Get<DriveCar>()!;
    public GameObject Camera => Drive.camera!.GameObject;
    public DataImplementer Data => DataImplementer.instance!;
    public AudioManager Sounds => Runtime.FindObjectOfType<AudioManager>()!;
    public SoundSource Engine => Data.GameObject.Get<SoundSource>()!;

    public void Step(int frames = 1) => Session.Step(frames);

    /// <summary>Steps through the countdown; the run is live afterwards.</summary>
    public RunFixture GoLive()
    {
        Assert.True(Session.StepUntil(() => GameState.RunIsLive, 400), "the countdown never ended");
        return this;
    }

    public int PlayCount(string sound) => Sounds.sounds.First(s => s.name == sound).source!.PlayCount;

    public string Label(string name) => FindObject(name).Get<TextLabel>()!.Text;

    /// <summary>Any live object by name, shown or hidden.</summary>
    public GameObject FindObject(string name) => Runtime.LiveObjects.First(o => o.Name == name);

    public bool Shown(string name) => FindObject(name).ActiveInHierarchy;

    public static GameObject Tagged(string tag) => new("Other", tag);
}
