namespace Roadstorm.Scenes;

/// <summary>Builds the referee, the level-up menu and the briefing panels of the run.</summary>
internal static class RunProgression
{
    public static void Build(RunSceneContext ctx)
    {
    }
}
