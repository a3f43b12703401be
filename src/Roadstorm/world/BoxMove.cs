namespace Roadstorm.World;

/// <summary>A box sliding backwards along its own z, towards a car coming up behind it.</summary>
public sealed class BoxMove : Behaviour
{
    public float speed;

    public override void Start() => speed = LevelSpeeds.Traffic(Prefs.GetFloat(SavedKeys.Level));

    public override void Update() => GameObject.Translate(new Vector3(0, 0, -speed * DeltaTime));
}
