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
    private bool behavioursOutOfOrder;
    private bool pendingOutOfOrder;

    public void AddObject(GameObject obj)
    {
        Objects.Add(obj);
        if (obj.Parent is null) Roots.Add(obj);
        IndexTag(obj, obj.Tag);
    }

    public void AddBehaviour(Behaviour behaviour)
    {
        behaviour.CreationOrder = creationCounter++;
        behavioursOutOfOrder |= Append(Behaviours, behaviour);
        pendingOutOfOrder |= Append(PendingStart, behaviour);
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

    // New behaviours are appended, so a list being walked never shifts under its loop; the lists are
    // put back in run order between phases.
    private static bool Append(List<Behaviour> list, Behaviour behaviour)
    {
        var outOfOrder = list.Count > 0 && list[^1].UpdateOrder > behaviour.UpdateOrder;
        list.Add(behaviour);
        return outOfOrder;
    }

    /// <summary>Puts the behaviours in run order; never while the list is being walked.</summary>
    public void ArrangeBehaviours()
    {
        if (!behavioursOutOfOrder) return;
        behavioursOutOfOrder = false;
        InRunOrder(Behaviours);
    }

    /// <summary>Puts the behaviours waiting for Start in run order; never while the list is being walked.</summary>
    public void ArrangePendingStarts()
    {
        if (!pendingOutOfOrder) return;
        pendingOutOfOrder = false;
        InRunOrder(PendingStart);
    }

    // An insertion sort: the list is in order but for a few late arrivals, and it allocates nothing.
    private static void InRunOrder(List<Behaviour> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i;
            while (j > 0 && RunsAfter(list[j - 1], item))
            {
                list[j] = list[j - 1];
                j--;
            }
            list[j] = item;
        }
    }

    private static bool RunsAfter(Behaviour a, Behaviour b) =>
        a.UpdateOrder != b.UpdateOrder ? a.UpdateOrder > b.UpdateOrder : a.CreationOrder > b.CreationOrder;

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
        behavioursOutOfOrder = false;
        pendingOutOfOrder = false;
    }
}
