/*
 * Checks scene changes: what is torn down, what survives and in which frame the switch happens.
 * Scenes are registered as builder callbacks that fill a list of root objects or set render
 * settings, then loaded by index. A requested load takes effect during a later part of Step or
 * over several steps, so the tests compare state before and after stepping. Manager stands for
 * objects that hold themselves in a static slot, which the runtime does not reset between scenes.
 */
namespace Roadstorm.Engine.Tests;

/// <summary>The single-instance pattern the game's managers use: the slot is free when its holder is gone.</summary>
internal sealed class Manager : Behaviour
{
    /// <summary>
    /// Still refers to the old manager after its scene is destroyed, so Awake asks IsAlive instead
    /// of comparing with null.
    /// </summary>
    public static Manager? Instance;
    /// <summary>
    /// Counts only the managers that took the slot. It is static and keeps its value between tests,
    /// so compare it with a value read beforehand and not with a fixed number.
    /// </summary>
    public static int Loads;

    public bool Duplicate { get; private set; }

    public override void Awake()
    {
        if (Instance.IsAlive())
        {
            Duplicate = true;
            // Removes the whole game object, not just this behaviour, and leaves Instance and
            // Loads untouched.
            Runtime.Destroy(GameObject);
            return;
        }
        Instance = this;
        Loads++;
    }
}

public class SceneLoadTests
{
    [Fact]
    public void SceneLoadDestroysTheOldSceneAndItsRoutinesAndKeepsStatics()
    {
        var journal = new List<string>();
        var oldObjects = new List<GameObject>();
        Probe loader = null!;
        var runtime = new GameRuntime();
        runtime.Scenes.Register(0, "Menu", (_, roots) =>
        {
            var root = TestWorld.WithProbe(journal, "Menu", out loader, tag: "MenuTag");
            root.AddChild(new GameObject("Manager")).Add(new Manager());
            loader.OnStart = p => p.StartRoutine(p.Ticker("tick"));
            roots.Add(root);
            oldObjects.Add(root);
            oldObjects.Add(root.Children[0]);
        });
        runtime.Scenes.Register(1, "Run", (_, roots) =>
        {
            roots.Add(TestWorld.WithProbe(journal, "Run", out var _, tag: "RunTag"));
            roots.AddAndReturn(new GameObject("Manager")).Add(new Manager());
        });
        Assert.Equal(-1, runtime.Scenes.ActiveSceneIndex);

        runtime.Boot(0);
        // The routine logs tick0 when Start runs in the first frame and tick1 in the second, which
        // is why the loading frame below shows tick2.
        runtime.Steps(2);
        var firstManager = Manager.Instance;
        var loadsBefore = Manager.Loads;
        Assert.True(firstManager.IsAlive());

        // LoadScene is called in the middle of a frame, from Update, to show that it only requests
        // the switch: the routine and LateUpdate of the old scene still run.
        loader.OnUpdate = p => p.Runtime.Scenes.LoadScene(1);
        var frame = journal.During(runtime.Step);

        // The loading frame ends normally; then the old scene is gone and the new one is awake.
        Assert.Equal(["Menu.Update", "Menu.tick2", "Menu.LateUpdate", "Run.Awake"], frame);
        Assert.Equal(1, runtime.Scenes.ActiveSceneIndex);
        Assert.Equal("Run", runtime.Scenes.ActiveSceneName);
        Assert.All(oldObjects, o => Assert.False(o.IsAlive()));
        Assert.False(loader.IsAlive());
        Assert.Null(runtime.FindWithTag("MenuTag"));
        Assert.NotNull(runtime.FindWithTag("RunTag"));
        Assert.Equal(0, runtime.Routines.Count);

        // The slot emptied with the old scene, so the new scene's manager took it instead of bowing out.
        Assert.NotSame(firstManager, Manager.Instance);
        Assert.False(Manager.Instance!.Duplicate);
        Assert.Equal(loadsBefore + 1, Manager.Loads);

        // The new scene was only awakened in the loading frame; its Start waits for the next one
        // and comes before its first Update.
        Assert.Equal(["Run.Start", "Run.Update", "Run.LateUpdate"], journal.During(runtime.Step));
    }

    [Fact]
    public void AsyncLoadReportsProgressUpToNineTenthsThenSwitches()
    {
        var journal = new List<string>();
        var runtime = TestWorld.Boot(
            roots => roots.Add(TestWorld.WithProbe(journal, "Menu", out _)),
            roots => roots.Add(TestWorld.WithProbe(journal, "Run", out _)));
        runtime.Scenes.AsyncLoadFrames = 4;
        runtime.Step();

        var operation = runtime.Scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        // The limit of 20 ends the loop if the load never finishes, so the test fails on IsDone
        // instead of hanging.
        while (!operation.IsDone && seen.Count < 20)
        {
            // Checked before each step: the old scene stays active as long as the operation is not
            // done.
            Assert.Equal(0, runtime.Scenes.ActiveSceneIndex);
            runtime.Step();
            seen.Add(operation.Progress);
        }

        Assert.True(operation.IsDone);
        Assert.Equal(1f, seen[^1]);
        // The last value before completion is 0.9, and the step that switches scenes jumps from
        // there to 1.
        Assert.Equal(0.9f, seen[^2], 1e-6f);
        // Equal to its own sorted copy, so the progress never went backwards.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1, runtime.Scenes.ActiveSceneIndex);
        Assert.NotNull(runtime.FindByName("Run"));
        Assert.Null(runtime.FindByName("Menu"));
    }

    [Fact]
    public void LoadingAMissingSceneIsRefused()
    {
        var runtime = TestWorld.Boot(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => runtime.Scenes.LoadScene(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => runtime.Scenes.LoadSceneAsync(7));
    }

    [Fact]
    public void EachSceneStartsUnderTheNeutralSkyUnlessItsDataSetsOne()
    {
        var dusk = new SkyLook("Dusk", new Rgba(1, 2, 3), new Rgba(4, 5, 6), new Rgba(7, 8, 9), 10, 20, System.Numerics.Vector3.UnitY, new Rgba(0, 0, 0));
        var runtime = new GameRuntime();
        runtime.Scenes.Register(0, "Plain", (_, _) => { });
        // The builder sets the sky while the scene loads, so the reset to neutral has to come
        // before the builder runs, or it would wipe out this value.
        runtime.Scenes.Register(1, "Dusk", (rt, _) => rt.Render.Sky = dusk);
        Assert.Same(RenderSettings.Neutral, runtime.Render.Sky);

        runtime.Boot(1);
        Assert.Same(dusk, runtime.Render.Sky);
        // The last scene's sky does not carry over to one that sets none.
        runtime.Scenes.LoadScene(0);
        // LoadScene alone does not switch; the step carries it out and with it the reset of the
        // sky.
        runtime.Step();
        Assert.Same(RenderSettings.Neutral, runtime.Render.Sky);
    }
}
