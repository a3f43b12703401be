namespace Roadstorm.Engine;

/// <summary>How many components and children one object of a template had when it was last built.</summary>
internal readonly record struct ListSize(int Components, int Children);

/// <summary>
/// Hands the objects a template makes the list sizes the same objects reached on its last build,
/// matched by the order they are made in, so a copy's lists are made at their final size instead of
/// being regrown while it is put together. The sizes are only capacities: a build that turns out
/// differently is still built right, and the template keeps its new sizes for the next time.
/// </summary>
internal static class ListSizeHints
{
    /// <summary>What an outer build had going, kept while a build nested in it runs.</summary>
    internal readonly record struct Saved(bool Active, ListSize[]? Sizes, int Next, int Start);

    [ThreadStatic] private static bool active;
    [ThreadStatic] private static ListSize[]? sizes;
    [ThreadStatic] private static int next;
    [ThreadStatic] private static int start;
    // The objects made by the builds in progress on this thread, outermost first.
    [ThreadStatic] private static List<GameObject>? made;

    public static Saved Begin(ListSize[] lastSizes)
    {
        var saved = new Saved(active, sizes, next, start);
        made ??= new List<GameObject>(64);
        active = true;
        sizes = lastSizes;
        next = 0;
        start = made.Count;
        return saved;
    }

    /// <summary>The sizes for an object being made now; zeros outside a template build.</summary>
    public static ListSize Take(GameObject obj)
    {
        if (!active) return default;
        made!.Add(obj);
        var i = next++;
        return i < sizes!.Length ? sizes[i] : default;
    }

    /// <summary>Ends a build: the sizes its objects reached (the same array when nothing changed).</summary>
    public static ListSize[] End(Saved saved)
    {
        var list = made!;
        var count = list.Count - start;
        var result = sizes!;
        if (!SameSizes(result, list, start, count))
        {
            result = new ListSize[count];
            for (var i = 0; i < count; i++) result[i] = SizeOf(list[start + i]);
        }
        list.RemoveRange(start, count);
        (active, sizes, next, start) = saved;
        return result;
    }

    private static bool SameSizes(ListSize[] known, List<GameObject> list, int from, int count)
    {
        if (known.Length != count) return false;
        for (var i = 0; i < count; i++)
            if (known[i] != SizeOf(list[from + i])) return false;
        return true;
    }

    private static ListSize SizeOf(GameObject obj) => new(obj.Components.Count, obj.Children.Count);
}
