namespace Roadstorm.Desktop.Tests;

/// <summary>
/// Tests that run game sessions in this process: the game's class-level values are shared, so
/// they run on their own, never beside another session.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
