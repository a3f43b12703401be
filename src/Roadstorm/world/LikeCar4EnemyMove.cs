namespace Roadstorm.World;

/// <summary>A traffic car that drives along its own z; it goes with the road after a run.</summary>
public sealed class LikeCar4EnemyMove : Behaviour
{
    public float speed;

    public override void Start() => speed = LevelSpeeds.Traffic(Prefs.GetFloat(SavedKeys.Level));

    public override void Update()
    {
        GameObject.Translate(new Vector3(0, 0, speed * DeltaTime));
        if (Instantiation.canDeleteRoadAfterOver) Destroy(GameObject);
    }
}
