namespace Roadstorm.Scenes;

/// <summary>The main menu: car selection, mission briefing, the level menu's panels.</summary>
public static class MenuScene
{
    public static void Build(GameRuntime runtime, List<GameObject> roots)
    {
        roots.Add(UiKit.Canvas());
    }
}
