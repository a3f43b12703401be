namespace Roadstorm.Desktop.Tests;

/// <summary>
/// Tests that run the game in this process share its class-level values, so they run one at a
/// time and never beside another test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSessionCollection
{
    public const string Name = "Game sessions in this process";
}
