namespace Roadstorm.Scenes;

/// <summary>The game's two scenes, loaded by index.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int Run = 1;

    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(Menu, "Menu", MenuScene.Build);
        runtime.Scenes.Register(Run, "Run", RunScene.Build);
    }
}
