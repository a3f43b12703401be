namespace Roadstorm.Progression;

/// <summary>
/// The run's box counter: owns the count of destroyed boxes and its label, hides the health bar two
/// seconds after a hit showed it, and counts run starts.
/// </summary>
public sealed class healthBarCollectionText : Behaviour
{
    public const float HealthBarSeconds = 2f;

    public static healthBarCollectionText? instance;
    public static int collectBox;
    public static bool canStartDisableForHealth;

    public GameObject? healthBar;
    public TextLabel? collection;

    static healthBarCollectionText() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        collectBox = 0;
        canStartDisableForHealth = false;
    }

    /// <summary>The label: ": " then the count, "/" and the target, as in ": 3/6".</summary>
    public static string LabelText(int count, int target) => RatioText.Of(count, target, ": ");

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public override void Start()
    {
        healthBar?.SetActive(false);
        canStartDisableForHealth = false;
        collectBox = 0;
        if (collection is not null) collection.Text = LabelText(collectBox, Prefs.GetInt(SavedKeys.Collect));
        SavedCounter.Add(Prefs, SavedKeys.Destroy, 1);
    }

    public override void Update()
    {
        if (GameState.RunIsLive && canStartDisableForHealth) StartRoutine(TimeAfterDisable());
    }

    public IEnumerator TimeAfterDisable()
    {
        canStartDisableForHealth = false;
        yield return Wait.Seconds(HealthBarSeconds);
        healthBar?.SetActive(false);
    }
}
