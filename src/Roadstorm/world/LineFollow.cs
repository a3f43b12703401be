namespace Roadstorm.World;

/// <summary>Holds its object 150 units ahead of the player's car and 2 above it while the run is live.</summary>
public sealed class LineFollow : Behaviour
{
    public static readonly Vector3 AheadOfPlayer = new(0, 2, 150);

    public override void Update()
    {
        if (!GameState.RunIsLive) return;
        var player = FindWithTag(GameTags.Player);
        if (player is not null) GameObject.Position = player.Position + AheadOfPlayer;
    }
}
