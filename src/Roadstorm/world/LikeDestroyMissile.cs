namespace Roadstorm.World;

/// <summary>A hostile missile flying along its own z, faster on later levels; it goes with the road after a run.</summary>
public sealed class LikeDestroyMissile : Behaviour
{
    public float speed;

    public override void Start() => speed = LevelSpeeds.HostileMissile(Prefs.GetFloat(SavedKeys.Level));

    public override void LateUpdate()
    {
        GameObject.Translate(new Vector3(0, 0, speed * DeltaTime));
        if (Instantiation.canDeleteRoadAfterOver) Destroy(GameObject);
    }
}
