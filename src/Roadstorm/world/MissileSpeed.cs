namespace Roadstorm.World;

/// <summary>The flare of a launch: flies along its own z and is gone after 1.8 seconds; it touches nothing.</summary>
public sealed class MissileSpeed : Behaviour
{
    public const float LifeSeconds = 1.8f;

    public float speed = 900;

    public override void Start() => StartRoutine(TimeAfterMissileDes());

    public IEnumerator TimeAfterMissileDes()
    {
        yield return Wait.Seconds(LifeSeconds);
        Destroy(GameObject);
    }

    public override void Update() => GameObject.Translate(new Vector3(0, 0, speed * DeltaTime));
}
