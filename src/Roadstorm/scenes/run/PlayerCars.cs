namespace Roadstorm.Scenes;

/// <summary>Builds the three cars, their cameras and the run's followers.</summary>
internal static class PlayerCars
{
    public static void Build(RunSceneContext ctx)
    {
    }
}
