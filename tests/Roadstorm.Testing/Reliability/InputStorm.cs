using Roadstorm.Engine;
using Roadstorm.Hosting;
using Roadstorm.Run;
using Roadstorm.Scenes;

namespace Roadstorm.Testing.Reliability;

/// <summary>What one input storm saw.</summary>
public sealed record StormResult(int Seed, long Frames, int SceneLoads, int LoadsChecked, IReadOnlyList<string> Failures);

/// <summary>
/// Random input on a headless session with behaviour errors thrown, across whatever scene loads the
/// mashing leads to, plus loads asked for at random moments (about one a thousand frames), so every seed
/// crosses many loads even where the mashing finds no way out of a scene. After every frame the saved level stays within 0..20 and the missile stock is not
/// negative; after every load the session holds exactly the objects of the new scene booted alone.
/// </summary>
public static class InputStorm
{
    public const float TopLevel = 20;
    private const int FramesPerForcedLoad = 1000;

    public static StormResult Run(int seed, long frames, IFrameInput? input = null)
    {
        var random = new ForkableRandom((ulong)seed);
        var session = GameSession.Start(new GameSessionOptions
        {
            Prefs = new MemoryPreferenceStore(),
            Random = random,
            CaptureLog = false,
            SurviveBehaviourErrors = false,
        });
        input ??= new RandomInput(seed);
        var loadDice = new Random(seed ^ 0x5eed);
        var reference = new SceneLoadReference(session, random);
        var failures = new List<string>();
        if (!SceneLoadReference.Watches(session.Runtime)) failures.Add("the game has a scene the load check does not watch");

        var loads = session.Runtime.Scenes.LoadsCompleted;
        int sceneLoads = 0, checkedLoads = 0;
        long frame = 0;
        try
        {
            for (; frame < frames && failures.Count < 10; frame++)
            {
                input.BeforeFrame(session);
                if (loadDice.Next(FramesPerForcedLoad) == 0)
                    session.Runtime.Scenes.LoadScene(loadDice.Next(2) == 0 ? GameScenes.Menu : GameScenes.Run);
                session.Step();
                CheckProgress(session, frame, failures);
                if (session.Runtime.Scenes.LoadsCompleted == loads) continue;
                loads = session.Runtime.Scenes.LoadsCompleted;
                sceneLoads++;
                var live = session.Runtime.LiveObjectCount;
                if (reference.CountOfLastLoad() is not { } alone) continue;
                checkedLoads++;
                if (live != alone)
                    failures.Add($"frame {frame}: after loading {session.Runtime.Scenes.ActiveSceneName} the session has {live} objects, the scene alone has {alone}");
            }
        }
        catch (Exception e)
        {
            failures.Add($"frame {frame} in {session.Runtime.Scenes.ActiveSceneName}: {e}");
        }
        return new StormResult(seed, frame, sceneLoads, checkedLoads, failures);
    }

    private static void CheckProgress(GameSession session, long frame, List<string> failures)
    {
        var level = session.Prefs.GetFloat(SavedKeys.Level);
        if (!(level >= 0 && level <= TopLevel)) failures.Add($"frame {frame}: the saved level is {level}");
        var missiles = session.Prefs.GetInt(SavedKeys.Missiles);
        if (missiles < 0) failures.Add($"frame {frame}: the missile stock is {missiles}");
    }
}
