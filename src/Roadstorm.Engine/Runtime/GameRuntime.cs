using System.Numerics;

namespace Roadstorm.Engine;

internal enum CallKind { Awake, Start, Update, LateUpdate, Trigger, Collision }

/// <summary>
/// One game world: the loaded scene's objects and the services behaviours use. <see cref="Step"/>
/// runs one simulation frame, always in the same order: input, starts, contacts, updates, routines,
/// late updates, then destroys and a requested scene load.
/// </summary>
public sealed class GameRuntime
{
    private List<(Button Button, ButtonEvent Kind)> inputQueue = new();
    private List<(Button Button, ButtonEvent Kind)> inputDispatching = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<GameObject> sceneRoots = new();
    // Lists for the behaviours of a tree being made live; Awake can spawn more trees, each takes its own.
    private readonly Stack<List<Behaviour>> awakeLists = new();
    private int reportedErrors;

    public GameRuntime(IPreferenceStore? prefs = null, IRandomSource? random = null, IAudioBackend? audio = null, IAppServices? app = null)
    {
        Clock = new FrameClock();
        Routines = new RoutineScheduler(Clock);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Random = random ?? new SeededRandom(1);
        Audio = audio ?? new SilentAudioBackend();
        App = app ?? new RecordingAppServices();
    }

    public FrameClock Clock { get; }
    public EngineLog Log { get; } = new();
    public IPreferenceStore Prefs { get; set; }
    public IRandomSource Random { get; set; }
    public IAudioBackend Audio { get; set; }
    public IAppServices App { get; set; }
    public InputState Input { get; } = new();
    public SceneLoader Scenes { get; } = new();
    public RenderSettings Render { get; } = new();
    public ContactLayer Contacts { get; } = new();
    public RoutineScheduler Routines { get; }
    public ServiceBag Services { get; } = new();
    internal ObjectRegistry Objects { get; } = new();

    /// <summary>Throw a behaviour's exception (tests) or log it and carry on (the shipped game).</summary>
    public bool RethrowExceptions { get; set; } = true;

    /// <summary>Exceptions caught and logged so far.</summary>
    public int ErrorCount { get; private set; }

    public IReadOnlyList<GameObject> LiveObjects => Objects.Objects;
    public IReadOnlyList<GameObject> Roots => Objects.Roots;
    public IReadOnlyList<Shape> Shapes => Objects.Shapes;
    public IReadOnlyList<SoundSource> SoundSources => Objects.SoundSources;
    public int LiveObjectCount => Objects.Objects.Count;

    /// <summary>Loads a scene at once, outside a frame (the first scene of a launch).</summary>
    public void Boot(int sceneIndex)
    {
        Scenes.LoadScene(sceneIndex);
        ApplySceneLoad();
    }

    /// <summary>Runs one simulation frame.</summary>
    public void Step()
    {
        Clock.Advance();
        DispatchInput();
        RunStarts();
        Objects.ArrangeBehaviours();
        Contacts.Step();
        var behaviours = Objects.Behaviours;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (IsRunning(b)) Invoke(b, CallKind.Update, null);
        }
        Routines.ResumeDue();
        count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (IsRunning(b)) Invoke(b, CallKind.LateUpdate, null);
        }
        ProcessDestroys();
        ApplySceneLoad();
        Audio.Tick(Clock.DeltaTime);
    }

    /// <summary>Queues a press, release or tap of an on-screen control for the next frame's input phase.</summary>
    public void QueueButton(Button button, ButtonEvent kind) => inputQueue.Add((button, kind));

    public GameObject Instantiate(Template template) => Spawn(template.Build(), null, null, null);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, GameObject? parent = null) =>
        Spawn(template.Build(), position, rotation, parent);

    /// <summary>Makes a detached object tree live: registers it and calls Awake on its behaviours.</summary>
    public GameObject Spawn(GameObject root, Vector3? position = null, Quaternion? rotation = null, GameObject? parent = null)
    {
        if (parent is not null) root.SetParent(parent, keepWorldPlacement: true);
        if (position is { } p) root.Position = p;
        if (rotation is { } r) root.Rotation = r;
        var toAwake = RentAwakeList();
        try
        {
            Register(root, toAwake);
            AwakeAll(toAwake);
        }
        finally
        {
            ReturnAwakeList(toAwake);
        }
        return root;
    }

    /// <summary>Destroys an object with its children and behaviours at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.Destroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component from its object; it stops taking part at once.</summary>
    public void Destroy(Component component)
    {
        if (component.Removed) return;
        component.Removed = true;
        componentDestroyQueue.Add(component);
        Objects.MarkDirty();
    }

    public GameObject? FindWithTag(string tag) => Objects.FindWithTag(tag);

    public T? FindObjectOfType<T>() where T : Behaviour => Objects.FindOfType<T>();

    /// <summary>The first live, active object with this name (tools and tests).</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var obj in Objects.Objects)
            if (obj.Name == name && obj.IsAlive() && obj.ActiveInHierarchy) return obj;
        return null;
    }

    private static bool IsRunning(Behaviour b) =>
        b.Started && b.Enabled && !b.Removed && !b.GameObject.Destroyed && b.GameObject.ActiveInHierarchy;

    private void DispatchInput()
    {
        if (inputQueue.Count == 0) return;
        // Events queued by the operations themselves belong to the next frame.
        (inputQueue, inputDispatching) = (inputDispatching, inputQueue);
        try
        {
            for (var i = 0; i < inputDispatching.Count; i++)
            {
                var (button, kind) = inputDispatching[i];
                if (!button.IsAlive() || button.GameObject.Runtime != this) continue;
                // A hidden control cannot be pressed, but a release always lands, so no control stays held.
                if (kind != ButtonEvent.Release && !button.GameObject.ActiveInHierarchy) continue;
                if (kind == ButtonEvent.Press) button.IsHeld = true;
                if (kind == ButtonEvent.Release) button.IsHeld = false;
                var ops = button.Operations(kind);
                for (var j = 0; j < ops.Count; j++) Guard(ops[j], button);
            }
        }
        finally
        {
            inputDispatching.Clear();
        }
    }

    private void Guard(Action operation, Button button)
    {
        if (RethrowExceptions)
        {
            operation();
            return;
        }
        try { operation(); }
        catch (Exception e) { Report(e, button.GameObject.Name, "button"); }
    }

    private void RunStarts()
    {
        Objects.ArrangePendingStarts();
        var pending = Objects.PendingStart;
        bool startedAny;
        do
        {
            startedAny = false;
            for (var i = 0; i < pending.Count; i++)
            {
                var b = pending[i];
                if (b.Started || !b.IsAlive()) continue;
                if (!b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
                b.Started = true;
                startedAny = true;
                Invoke(b, CallKind.Start, null);
            }
        } while (startedAny);
        pending.RemoveAll(static b => b.Started || !b.IsAlive());
    }

    internal void Invoke(Behaviour b, CallKind kind, GameObject? other)
    {
        if (RethrowExceptions)
        {
            Call(b, kind, other);
            return;
        }
        try { Call(b, kind, other); }
        catch (Exception e) { Report(e, b.GetType().Name, kind.ToString()); }
    }

    private static void Call(Behaviour b, CallKind kind, GameObject? other)
    {
        switch (kind)
        {
            case CallKind.Awake: b.Awake(); break;
            case CallKind.Start: b.Start(); break;
            case CallKind.Update: b.Update(); break;
            case CallKind.LateUpdate: b.LateUpdate(); break;
            case CallKind.Trigger: b.OnTriggerEnter(other!); break;
            case CallKind.Collision: b.OnCollisionEnter(other!); break;
        }
    }

    private void Report(Exception e, string where, string what)
    {
        ErrorCount++;
        // A broken behaviour must not flood the log: the first few errors are enough to find it.
        if (reportedErrors++ < 20) Log.Write($"error in {where}.{what}: {e.GetType().Name}: {e.Message}");
    }

    private void Register(GameObject obj, List<Behaviour> toAwake)
    {
        obj.Runtime = this;
        Objects.AddObject(obj);
        // Index loops: a foreach over the read-only list views would box an enumerator per object.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) RegisterComponent(components[i], toAwake);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Register(children[i], toAwake);
    }

    private void RegisterComponent(Component c, List<Behaviour>? toAwake)
    {
        switch (c)
        {
            case Behaviour b:
                Objects.AddBehaviour(b);
                toAwake?.Add(b);
                break;
            case BoxCollider box:
                Contacts.Add(box);
                break;
            case SoundSource sound:
                Objects.SoundSources.Add(sound);
                break;
            case Shape shape:
                Objects.Shapes.Add(shape);
                break;
        }
    }

    internal void RegisterLateComponent(Component c)
    {
        RegisterComponent(c, null);
        if (c is Behaviour b) AwakeOne(b);
    }

    private void AwakeAll(List<Behaviour> list)
    {
        for (var i = 0; i < list.Count; i++) AwakeOne(list[i]);
    }

    private List<Behaviour> RentAwakeList() => awakeLists.Count > 0 ? awakeLists.Pop() : new List<Behaviour>();

    private void ReturnAwakeList(List<Behaviour> list)
    {
        list.Clear();
        awakeLists.Push(list);
    }

    private void AwakeOne(Behaviour b)
    {
        if (b.Awoken || !b.IsAlive()) return;
        b.Awoken = true;
        Invoke(b, CallKind.Awake, null);
    }

    internal void OnDeactivated(GameObject obj)
    {
        // Deactivating stops routines of the object and its children.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.RoutineEpoch++;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) OnDeactivated(children[i]);
    }

    private void ProcessDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue)
            {
                if (c is SoundSource s) Audio.Release(s);
                if (c.IsAttached) c.GameObject.RemoveComponentNow(c);
            }
            componentDestroyQueue.Clear();
            Contacts.RemoveDead();
        }
        if (destroyQueue.Count == 0)
        {
            Objects.Compact();
            return;
        }
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.Destroyed) continue;
            MarkDestroyed(obj);
            obj.DetachFromParentNow();
        }
        destroyQueue.Clear();
        Objects.MarkDirty();
        Objects.Compact();
        Contacts.RemoveDead();
    }

    private void MarkDestroyed(GameObject obj)
    {
        MarkOneDestroyed(obj);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    private void MarkOneDestroyed(GameObject obj)
    {
        if (obj.Destroyed) return;
        obj.Destroyed = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Removed) continue;
            c.Removed = true;
            if (c is SoundSource s) Audio.Release(s);
        }
    }

    private void ApplySceneLoad()
    {
        var due = Scenes.TakeDueLoad(out var operation);
        if (due is not { } index) return;
        // Every live object, not only those still under a root: re-parented ones belong to the scene too.
        foreach (var obj in Objects.Objects) MarkOneDestroyed(obj);
        Objects.Clear();
        Routines.Clear();
        Contacts.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        inputQueue.Clear();
        Render.Sky = RenderSettings.Neutral;

        sceneRoots.Clear();
        Scenes.Build(index, this, sceneRoots);
        var toAwake = RentAwakeList();
        try
        {
            foreach (var root in sceneRoots) Register(root, toAwake);
            AwakeAll(toAwake);
        }
        finally
        {
            ReturnAwakeList(toAwake);
        }
        if (operation is not null)
        {
            operation.Progress = 1f;
            operation.IsDone = true;
        }
    }
}
