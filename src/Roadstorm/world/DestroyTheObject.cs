namespace Roadstorm.World;

/// <summary>
/// The warhead of a launch: flies along its own z for two seconds and, during a live run, destroys
/// the first box it touches, counts it and goes with it.
/// </summary>
public sealed class DestroyTheObject : Behaviour
{
    public const float LifeSeconds = 2f;
    public static readonly Vector3 ExplosionOffset = new(0, 7, 0);

    public float speed = 500;
    public Template? explosion;

    public override void Start() => StartRoutine(TimeAfterMissileDes());

    public IEnumerator TimeAfterMissileDes()
    {
        yield return Wait.Seconds(LifeSeconds);
        Destroy(GameObject);
    }

    public override void Update()
    {
        GameObject.Translate(new Vector3(0, 0, speed * DeltaTime));
        Log.Write(GameObject.Position);
    }

    public override void OnTriggerEnter(GameObject other)
    {
        if (!DriveCar.canDrive || MainLevelUp.gameOverBool || other.Tag != GameTags.Finish || !CountDownScript.start2ndScene) return;
        Destroy(other);
        FindObjectOfType<AudioManager>()?.Play("des");
        if (explosion is not null) Instantiate(explosion, other.Position + ExplosionOffset, Quaternion.Identity);
        healthBarCollectionText.collectBox += 1;
        var counter = healthBarCollectionText.instance;
        if (counter.IsAlive() && counter!.collection is not null)
            counter.collection.Text = healthBarCollectionText.LabelText(healthBarCollectionText.collectBox, Prefs.GetInt(SavedKeys.Collect));
        SavedCounter.Add(Prefs, SavedKeys.Diamond, 1);
        Destroy(GameObject);
    }
}
