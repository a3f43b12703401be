namespace Roadstorm.World;

/// <summary>Keeps the clean-up zone on the road's centre line at the z distance to the car it started with.</summary>
public sealed class DesytroyerFollow : Behaviour
{
    public const float Height = 14.5f;

    public GameObject? player;
    public Vector3 offset;

    public override void Start()
    {
        player = FindWithTag(GameTags.Player);
        if (player is not null) offset = GameObject.Position - player.Position;
        Log.Write("Deletetion ON!!!!!");
    }

    public override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        GameObject.Position = new Vector3(0, Height, player!.Position.Z + offset.Z);
    }
}
