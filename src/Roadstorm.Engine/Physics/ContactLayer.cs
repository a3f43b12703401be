using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>
/// Finds the pairs of boxes that began to touch this frame and reports them to the behaviours of both
/// objects. Each box is swept from last frame's place to this frame's, so a fast missile cannot step
/// over a thin trigger. Broad phase: boxes kept sorted along z (the road's axis) and swept.
/// </summary>
public sealed class ContactLayer
{
    private readonly List<BoxCollider> colliders = new();
    private BoxCollider[] sorted = new BoxCollider[64];
    private int sortedCount;
    private HashSet<long> touching = new();
    private HashSet<long> touchingNow = new();
    private readonly List<(BoxCollider A, BoxCollider B)> begins = new();
    private readonly List<BoxCollider> movingSolids = new();
    private readonly List<BoxCollider> staticSolids = new();

    public int ColliderCount => colliders.Count;

    /// <summary>Pairs tested in the narrow phase last frame, for measuring the broad phase.</summary>
    public int LastPairTests { get; private set; }

    internal void Add(BoxCollider collider)
    {
        collider.HasPrevious = false;
        colliders.Add(collider);
    }

    internal void RemoveDead()
    {
        colliders.RemoveAll(static c => !c.IsAlive());
    }

    internal void Clear()
    {
        colliders.Clear();
        touching.Clear();
        touchingNow.Clear();
        sortedCount = 0;
    }

    /// <summary>The contact phase of a frame: push-out, begin detection, then the calls.</summary>
    internal void Step()
    {
        BuildSweptList();
        PushOutOfStaticSolids();
        FindBegins();
        Dispatch();
        foreach (var c in colliders)
        {
            if (!IsLive(c)) { c.HasPrevious = false; continue; }
            c.PreviousBounds = c.WorldBounds;
            c.HasPrevious = true;
        }
    }

    private static bool IsLive(BoxCollider c) =>
        c.Enabled && c.IsAlive() && !c.GameObject.DestroyRequested && c.GameObject.ActiveInHierarchy;

    private void BuildSweptList()
    {
        if (sorted.Length < colliders.Count) Array.Resize(ref sorted, Math.Max(colliders.Count, sorted.Length * 2));
        sortedCount = 0;
        movingSolids.Clear();
        staticSolids.Clear();
        foreach (var c in colliders)
        {
            if (!IsLive(c)) continue;
            if (!c.IsTrigger) (c.IsStatic ? staticSolids : movingSolids).Add(c);
            var now = c.WorldBounds;
            c.SweptBounds = c.HasPrevious ? Aabb.Union(c.PreviousBounds, now) : now;
            sorted[sortedCount++] = c;
        }
        // Insertion sort: the order barely changes from frame to frame, so this is close to linear.
        for (var i = 1; i < sortedCount; i++)
        {
            var item = sorted[i];
            var key = item.SweptBounds.Min.Z;
            var j = i - 1;
            while (j >= 0 && sorted[j].SweptBounds.Min.Z > key)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        for (var i = sortedCount; i < sorted.Length && sorted[i] is not null; i++) sorted[i] = null!;
    }

    private void PushOutOfStaticSolids()
    {
        foreach (var mover in movingSolids)
        {
            foreach (var wall in staticSolids)
            {
                var m = mover.WorldBounds;
                var w = wall.WorldBounds;
                if (m.Overlaps(w, 0f)) mover.GameObject.Position += SmallestPush(m, w);
            }
        }
    }

    // The shortest move (along one horizontal axis) that takes box m out of box w.
    private static Vector3 SmallestPush(in Aabb m, in Aabb w)
    {
        var left = w.Min.X - m.Max.X;   // negative: move left
        var right = w.Max.X - m.Min.X;  // positive: move right
        var back = w.Min.Z - m.Max.Z;
        var forward = w.Max.Z - m.Min.Z;
        var pushX = MathF.Abs(left) < right ? left : right;
        var pushZ = MathF.Abs(back) < forward ? back : forward;
        return MathF.Abs(pushX) <= MathF.Abs(pushZ) ? new Vector3(pushX, 0, 0) : new Vector3(0, 0, pushZ);
    }

    private void FindBegins()
    {
        touchingNow.Clear();
        begins.Clear();
        var tests = 0;
        for (var i = 0; i < sortedCount; i++)
        {
            var a = sorted[i];
            var maxZ = a.SweptBounds.Max.Z + 0.01f;
            for (var j = i + 1; j < sortedCount; j++)
            {
                var b = sorted[j];
                if (b.SweptBounds.Min.Z > maxZ) break;
                if (a.IsStatic && b.IsStatic) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                tests++;
                if (!a.SweptBounds.Overlaps(b.SweptBounds)) continue;
                var key = PairKey(a, b);
                touchingNow.Add(key);
                if (!touching.Contains(key)) begins.Add((a, b));
            }
        }
        LastPairTests = tests;
        (touching, touchingNow) = (touchingNow, touching);
    }

    private static long PairKey(BoxCollider a, BoxCollider b)
    {
        long x = a.Id, y = b.Id;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private void Dispatch()
    {
        foreach (var (a, b) in begins)
        {
            var trigger = a.IsTrigger || b.IsTrigger;
            Notify(a.GameObject, b.GameObject, trigger);
            Notify(b.GameObject, a.GameObject, trigger);
        }
    }

    private static void Notify(GameObject self, GameObject other, bool trigger)
    {
        if (!self.IsAlive() || self.DestroyRequested || !self.ActiveInHierarchy) return;
        if (!other.IsAlive() || other.DestroyRequested) return;
        var components = self.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Enabled || !b.IsAlive()) continue;
            self.Runtime!.Invoke(b, trigger ? CallKind.Trigger : CallKind.Collision, other);
        }
    }
}
