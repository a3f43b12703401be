namespace Roadstorm.Engine;

/// <summary>The live objects of the loaded scene, with indexes for the finds the game makes every frame.</summary>
internal sealed class ObjectRegistry
{
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Behaviour>> byType = new();

    public readonly List<GameObject> Objects = new();
    public readonly List<GameObject> Roots = new();
    public readonly List<Behaviour> Behaviours = new();
    public readonly List<Behaviour> PendingStart = new();
    public readonly List<SoundSource> SoundSources = new();
    public readonly List<Shape> Shapes = new();
    private int creationCounter;
    private bool dirty;

    public void AddObject(GameObject obj)
    {
        Objects.Add(obj);
        if (obj.Parent is null) Roots.Add(obj);
        IndexTag(obj, obj.Tag);
    }

    public void AddBehaviour(Behaviour behaviour)
    {
        behaviour.CreationOrder = creationCounter++;
        Behaviours.Add(behaviour);
        PendingStart.Add(behaviour);
        var type = behaviour.GetType();
        if (!byType.TryGetValue(type, out var list)) byType[type] = list = new List<Behaviour>();
        list.Add(behaviour);
    }

    /// <summary>Keeps the roots list right when a live object changes parent.</summary>
    public void Reparented(GameObject obj)
    {
        if (obj.Parent is not null) Roots.Remove(obj);
        else if (!Roots.Contains(obj)) Roots.Add(obj);
    }

    public void Retag(GameObject obj, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(obj);
        IndexTag(obj, obj.Tag);
    }

    private void IndexTag(GameObject obj, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        list.Add(obj);
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var obj in list)
            if (obj.IsAlive() && obj.ActiveInHierarchy) return obj;
        return null;
    }

    public T? FindOfType<T>() where T : Behaviour
    {
        if (byType.TryGetValue(typeof(T), out var list))
        {
            foreach (var b in list)
                if (b.IsAlive() && b.GameObject.ActiveInHierarchy) return (T)b;
        }
        if (typeof(T).IsSealed) return null;
        foreach (var b in Behaviours)
            if (b is T t && b.IsAlive() && b.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    public void MarkDirty() => dirty = true;

    /// <summary>Drops destroyed entries from every list, once per frame at most.</summary>
    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        Objects.RemoveAll(static o => o.Destroyed);
        Roots.RemoveAll(static o => o.Destroyed || o.Parent is not null);
        Behaviours.RemoveAll(static b => !b.IsAlive());
        PendingStart.RemoveAll(static b => !b.IsAlive());
        SoundSources.RemoveAll(static s => !s.IsAlive());
        Shapes.RemoveAll(static s => !s.IsAlive());
        foreach (var list in byTag.Values) list.RemoveAll(static o => o.Destroyed);
        foreach (var list in byType.Values) list.RemoveAll(static b => !b.IsAlive());
    }

    public void Clear()
    {
        Objects.Clear();
        Roots.Clear();
        Behaviours.Clear();
        PendingStart.Clear();
        SoundSources.Clear();
        Shapes.Clear();
        byTag.Clear();
        byType.Clear();
        dirty = false;
    }
}
