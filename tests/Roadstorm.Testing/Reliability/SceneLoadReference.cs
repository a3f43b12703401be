using Roadstorm.Engine;
using Roadstorm.Hosting;
using Roadstorm.Run;
using Roadstorm.Scenes;

namespace Roadstorm.Testing.Reliability;

/// <summary>
/// Tells how many objects a scene has when it is loaded on its own. The session's scene builders are
/// wrapped to note, just before each build, what the build can see: class-level values, saved progress
/// and the generator's position. A second session then boots the same scene from exactly that, and
/// its object count is what the first session must have right after the load: any more are leftovers
/// of the old scene, any fewer are objects lost.
/// </summary>
public sealed class SceneLoadReference
{
    private static readonly (int Index, string Name, SceneBuilder Build)[] Scenes =
    [
        (GameScenes.Menu, "Menu", MenuScene.Build),
        (GameScenes.Run, "Run", RunScene.Build),
    ];

    private readonly ForkableRandom random;
    private (int Index, GameStateSnapshot State, MemoryPreferenceStore Prefs, long Draws)? lastBuild;

    public SceneLoadReference(GameSession session, ForkableRandom random)
    {
        this.random = random;
        foreach (var (index, name, build) in Scenes)
            session.Runtime.Scenes.Register(index, name, (runtime, roots) =>
            {
                lastBuild = (index, GameState.Capture(), MemoryPreferenceStore.CopyOf(runtime.Prefs), random.Draws);
                build(runtime, roots);
            });
    }

    /// <summary>Every scene the game has is watched (a new scene needs adding above).</summary>
    public static bool Watches(GameRuntime runtime) =>
        Enumerable.Range(0, 16).All(i => !runtime.Scenes.Exists(i) || Scenes.Any(s => s.Index == i));

    /// <summary>The object count of the scene just loaded, booted alone; null when no load was seen.</summary>
    public int? CountOfLastLoad()
    {
        if (lastBuild is not { } build) return null;
        lastBuild = null;
        var now = GameState.Capture();
        build.State.Restore();
        try
        {
            var alone = GameSession.Start(new GameSessionOptions
            {
                StartScene = build.Index,
                Prefs = build.Prefs,
                Random = random.At(build.Draws),
                ResetGameState = false,
                CaptureLog = false,
            });
            return alone.Runtime.LiveObjectCount;
        }
        finally
        {
            now.Restore();
        }
    }
}
