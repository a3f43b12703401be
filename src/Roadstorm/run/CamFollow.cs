namespace Roadstorm.Run;

/// <summary>Keeps its object at the offset from the player's car it had when the scene started.</summary>
public sealed class CamFollow : PlayerFollower
{
    public override void LateUpdate()
    {
        if (player is not null) GameObject.Position = player.Position + offset;
    }
}
