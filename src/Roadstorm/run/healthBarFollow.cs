namespace Roadstorm.Run;

/// <summary>Keeps its object 100 units ahead of the player's car along the road.</summary>
public sealed class healthBarFollow : Behaviour
{
    public override void Update()
    {
        var player = FindWithTag(GameTags.Player);
        if (player is not null) GameObject.Position = player.Position + new Vector3(0, 0, 100);
    }
}
