namespace Roadstorm.Scenes;

/// <summary>Builds the run display, drive controls, countdown, tutorial panels and game-over menu.</summary>
internal static class RunHud
{
    public static void Build(RunSceneContext ctx)
    {
    }
}
