namespace Roadstorm.World;

/// <summary>Keeps the clean-up zone on the road's centre line at the z distance to the car it started with.</summary>
public sealed class DesytroyerFollow : PlayerFollower
{
    public const float Height = 14.5f;

    public override void LateUpdate()
    {
        if (!player.IsAlive()) return;
        GameObject.Position = new Vector3(0, Height, player!.Position.Z + offset.Z);
    }
}
