namespace Roadstorm.Run;

/// <summary>Keeps its object at the offset from the player's car it had when the scene started.</summary>
public sealed class CamFollow : Behaviour
{
    public GameObject? player;
    public Vector3 offset;

    public override void Start()
    {
        player = FindWithTag(GameTags.Player);
        if (player is not null) offset = GameObject.Position - player.Position;
        Log.Write("Deletetion ON!!!!!");
    }

    // After every update of the frame, so the car has already moved.
    public override void LateUpdate()
    {
        if (player is not null) GameObject.Position = player.Position + offset;
    }
}
