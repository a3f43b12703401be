namespace Roadstorm.Hosting;

/// <summary>The platform parts a session gets unless the host gives its own.</summary>
public static class GamePlatform
{
    public static void AddDefaults(GameRuntime runtime, GameConfig config)
    {
    }
}
