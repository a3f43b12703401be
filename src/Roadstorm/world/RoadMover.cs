namespace Roadstorm.World;

/// <summary>
/// What the traffic cars and the hostile missile share: along their own z at the speed of the level
/// they started on, and gone with the road once a run is over.
/// </summary>
public abstract class RoadMover : Behaviour
{
    public float speed;

    /// <summary>Units per second on a level.</summary>
    protected abstract float SpeedOn(float level);

    /// <summary>Moves after every update of the frame instead of in its own update.</summary>
    protected virtual bool MovesLate => false;

    public override void Start() => speed = SpeedOn(Prefs.GetFloat(SavedKeys.Level));

    public sealed override void Update()
    {
        if (!MovesLate) Move();
    }

    public sealed override void LateUpdate()
    {
        if (MovesLate) Move();
    }

    private void Move()
    {
        GameObject.Translate(new Vector3(0, 0, speed * DeltaTime));
        if (Instantiation.canDeleteRoadAfterOver) Destroy(GameObject);
    }
}
