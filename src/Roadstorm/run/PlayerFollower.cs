namespace Roadstorm.Run;

/// <summary>
/// What the camera's light and the clean-up zone share: they find the player's car as the scene
/// starts, keep the offset they had from it then, and follow it after every update of the frame,
/// so the car has already moved.
/// </summary>
public abstract class PlayerFollower : Behaviour
{
    public GameObject? player;
    public Vector3 offset;

    public override void Start()
    {
        player = FindWithTag(GameTags.Player);
        if (player is not null) offset = GameObject.Position - player.Position;
        Log.Write("Deletetion ON!!!!!");
    }
}
