namespace Roadstorm.Desktop.Ui;

/// <summary>When the host's pause menu may open: only over a run that has not come to its end menu.</summary>
public static class PauseRule
{
    public static bool MayOpen(GameRuntime runtime) =>
        runtime.Scenes.ActiveSceneIndex == GameScenes.Run && RunWatch.Of(runtime)?.EndMenuUp != true;
}
