namespace Roadstorm.Scenes;

/// <summary>Builds the traffic spawner, the race spawner and the box counter.</summary>
internal static class WorldSetup
{
    public static void Build(RunSceneContext ctx)
    {
    }

    /// <summary>Gives a player car what the world needs of it (called for each of the three cars).</summary>
    public static void EquipCar(RunSceneContext ctx, GameObject car)
    {
    }
}
