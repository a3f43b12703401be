namespace Roadstorm.Scenes;

/// <summary>
/// What the builders of the run scene share while they build it: the scene's behaviours (created up
/// front so that controls and fields can refer to each other) and the interface pieces that more
/// than one builder needs.
/// </summary>
public sealed class RunSceneContext
{
    public RunSceneContext(GameRuntime runtime, List<GameObject> roots)
    {
        Runtime = runtime;
        Roots = roots;
        Canvas = UiKit.Canvas();
    }

    public GameRuntime Runtime { get; }
    public List<GameObject> Roots { get; }
    public GameConfig Config => Runtime.Services.Find<GameConfig>() ?? GameConfig.Default;

    /// <summary>The briefed run kind: a race when saved "vesk" reads 1.</summary>
    public bool IsRace => Runtime.Prefs.GetInt(SavedKeys.Vesk) == 1;

    /// <summary>The root of the interface.</summary>
    public GameObject Canvas { get; }

    // The scene's behaviours.
    public DataImplementer Data { get; } = new();
    public CarController Controls { get; } = new();
    public CountDownScript Countdown { get; } = new();
    public teachPlayer Tutorial { get; } = new();
    public Instantiation Road { get; } = new();
    public EnemyCarSpawn Traffic { get; } = new();
    public EnemyRaceSpawn RaceSpawner { get; } = new();
    public MainLevelUp Referee { get; } = new();
    public healthBarCollectionText BoxCounter { get; } = new();
    public ButtonsHandler Buttons { get; } = new();
    public AudioManager Sounds { get; } = new();
    public AdManagerForThisGame Ads { get; } = new();

    /// <summary>Watches the run for its results panel; it takes no part in the run.</summary>
    public RunWatch Watch { get; } = new();

    // The seven run-display panels that are hidden together when a run ends.
    public GameObject LightyScreenUi { get; set; } = null!;
    public GameObject CollectionUi { get; set; } = null!;
    public GameObject RoadUi { get; set; } = null!;
    public GameObject HealthUi { get; set; } = null!;
    public GameObject TimeUi { get; set; } = null!;
    public GameObject Mute { get; set; } = null!;
    public GameObject MissileUi { get; set; } = null!;

    // Pieces of the run display used by several behaviours.
    public GameObject HealthBar { get; set; } = null!;
    public TextLabel BoxCounterLabel { get; set; } = null!;
    public TextLabel TimerLabel { get; set; } = null!;
    public GameObject LevelRunInfo { get; set; } = null!;
    public GameObject RaceInfo { get; set; } = null!;

    // Menus of the run scene.
    public GameObject GameOverMenu { get; set; } = null!;
    public GameObject LevelUpMenu { get; set; } = null!;
    public GameObject LoadingPanel { get; set; } = null!;
    public GameObject MissionPanel { get; set; } = null!;
    public GameObject MissionRacePanel { get; set; } = null!;

    /// <summary>Adds a root object of the 3D world.</summary>
    public GameObject AddRoot(GameObject root)
    {
        Roots.Add(root);
        return root;
    }
}
