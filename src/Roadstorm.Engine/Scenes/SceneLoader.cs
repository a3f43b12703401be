namespace Roadstorm.Engine;

/// <summary>The progress of an asynchronous scene load; the new scene replaces the old when it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    /// <summary>Rises to 0.9 while loading, then 1 when the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}

/// <summary>Builds the objects of one scene (scene data).</summary>
public delegate void SceneBuilder(GameRuntime runtime, List<GameObject> roots);

/// <summary>
/// Scenes by index. A load takes effect at the end of the frame: every object of the old scene is
/// destroyed, routines included, and the new scene's objects are created (all Awakes, then Starts
/// in the next frame). Class-level values survive.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<int, (string Name, SceneBuilder Build)> scenes = new();
    private int? requested;
    private SceneLoadOperation? pending;

    /// <summary>Frames an asynchronous load takes to reach 0.9, like a short real load; it switches one frame later.</summary>
    public int AsyncLoadFrames { get; set; } = 12;

    public int ActiveSceneIndex { get; internal set; } = -1;

    public string ActiveSceneName => scenes.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : "";

    /// <summary>Counts scene loads that took effect (tests and tools watch it).</summary>
    public int LoadsCompleted { get; private set; }

    public void Register(int index, string name, SceneBuilder build) => scenes[index] = (name, build);

    public bool Exists(int index) => scenes.ContainsKey(index);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene has this index.");
        requested = index;
    }

    /// <summary>Starts loading a scene in the background; it replaces the current one when done.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        if (!scenes.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, "No scene has this index.");
        pending = new SceneLoadOperation(index);
        framesLoaded = 0;
        return pending;
    }

    private int framesLoaded;

    /// <summary>End of a frame: advances a background load and returns the scene to switch to, if any.</summary>
    internal int? TakeDueLoad(out SceneLoadOperation? operation)
    {
        operation = null;
        if (requested is { } now)
        {
            requested = null;
            operation = pending;
            pending = null;
            return now;
        }
        if (pending is null) return null;
        framesLoaded++;
        // The load reaches 0.9 and shows it for a frame before the switch, so a routine that waits on
        // it sees the full bar; a zero-frame load still takes that one frame.
        var frames = Math.Max(1, AsyncLoadFrames);
        if (framesLoaded <= frames)
        {
            pending.Progress = 0.9f * framesLoaded / frames;
            return null;
        }
        operation = pending;
        pending = null;
        return operation.SceneIndex;
    }

    internal void Build(int index, GameRuntime runtime, List<GameObject> roots)
    {
        scenes[index].Build(runtime, roots);
        ActiveSceneIndex = index;
        LoadsCompleted++;
    }
}
