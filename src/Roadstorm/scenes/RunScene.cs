namespace Roadstorm.Scenes;

/// <summary>The run: the chosen car on the endless road, its display, its menus and its world.</summary>
public static class RunScene
{
    public static void Build(GameRuntime runtime, List<GameObject> roots)
    {
        var ctx = new RunSceneContext(runtime, roots);
        runtime.Render.Sky = SkyLooks.Menu;
        // The interface is drawn over the world whatever its place among the roots; what must start
        // before what says so with its update order (the health bar's script), not by build order.
        ctx.AddRoot(ctx.Canvas);
        RunHud.Build(ctx);
        RunProgression.Build(ctx);
        RoadSetup.Build(ctx);
        PlayerCars.Build(ctx);
        WorldSetup.Build(ctx);
        var sounds = ctx.AddRoot(new GameObject("AudioManager"));
        ctx.Sounds.sounds = SoundBank.Entries();
        sounds.Add(ctx.Sounds);
    }
}
