/*
 * Supplies the runtime tests with a small booted world and a behaviour that records what the
 * engine calls on it. Probes given the same journal list append to it in call order, so a test can
 * compare the order of calls across objects. Boot registers the scenes and starts the first, the
 * builder helpers fill its roots, and Steps or During then advance frames and read the entries.
 */
using System.Collections;
using System.Numerics;

namespace Roadstorm.Engine.Tests;

/// <summary>A behaviour that writes its calls to a shared journal and runs optional hooks.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Held by reference and shared with the test, which may add entries of its own between those
    /// of the probes.
    /// </summary>
    private readonly List<string> journal;

    public Probe(List<string> journal, string label)
    {
        this.journal = journal;
        Label = label;
    }

    public string Label { get; }
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnLateUpdate { get; set; }
    public Action<Probe, GameObject>? OnContact { get; set; }
    public List<GameObject> Triggers { get; } = new();
    public List<GameObject> Collisions { get; } = new();

    public void Note(string what) => journal.Add($"{Label}.{what}");

    /// <summary>
    /// The note is written before the hook runs, here and in the callbacks below, so anything a
    /// hook adds to the journal follows the call that caused it.
    /// </summary>
    public override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    public override void Start() { Note("Start"); OnStart?.Invoke(this); }
    public override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    public override void LateUpdate() { Note("LateUpdate"); OnLateUpdate?.Invoke(this); }

    public override void OnTriggerEnter(GameObject other)
    {
        Note($"Trigger:{other.Name}");
        Triggers.Add(other);
        OnContact?.Invoke(this, other);
    }

    public override void OnCollisionEnter(GameObject other)
    {
        Note($"Collision:{other.Name}");
        Collisions.Add(other);
        OnContact?.Invoke(this, other);
    }

    /// <summary>A routine that notes each of its steps and waits one frame between them.</summary>
    public IEnumerator Ticker(string name, int steps = int.MaxValue)
    {
        // The body runs only as the iterator is advanced. With steps = 2 it notes name0 and name1
        // on two advances and ends on the third; the default count practically never ends.
        for (var i = 0; i < steps; i++)
        {
            Note($"{name}{i}");
            yield return null;
        }
    }
}

internal static class TestWorld
{
    /// <summary>A runtime booted into scene 0, built by <paramref name="scene"/>.</summary>
    public static GameRuntime Boot(Action<List<GameObject>> scene, Action<List<GameObject>>? secondScene = null)
    {
        var runtime = new GameRuntime();
        runtime.Scenes.Register(0, "First", (_, roots) => scene(roots));
        // The second scene is registered but not started; a test has to load scene 1 itself.
        if (secondScene is not null) runtime.Scenes.Register(1, "Second", (_, roots) => secondScene(roots));
        runtime.Boot(0);
        return runtime;
    }

    public static void Steps(this GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.Step();
    }

    public static GameObject With(this GameObject obj, Component component)
    {
        obj.Add(component);
        return obj;
    }

    /// <summary>An object with a probe; the probe is returned through <paramref name="probe"/>.</summary>
    public static GameObject WithProbe(List<string> journal, string name, out Probe probe, string? tag = null)
    {
        var obj = new GameObject(name, tag);
        // The object's name doubles as the label, so an object named Screen writes entries such as
        // Screen.Update.
        probe = obj.Add(new Probe(journal, name));
        return obj;
    }

    public static GameObject Box(List<string> journal, string name, Vector3 position, Vector3 size, out Probe probe,
        bool trigger = false, bool isStatic = false)
    {
        var obj = WithProbe(journal, name, out probe);
        obj.LocalPosition = position;
        obj.Add(new BoxCollider(size, isTrigger: trigger, isStatic: isStatic));
        return obj;
    }

    /// <summary>The journal entries of one frame: everything written while <paramref name="step"/> ran.</summary>
    public static List<string> During(this List<string> journal, Action step)
    {
        // If the journal holds 3 entries before the step and 7 after, the 4 from index 3 are
        // returned. The step may only append: clearing the list would make the range invalid.
        var from = journal.Count;
        step();
        return journal.GetRange(from, journal.Count - from);
    }
}
