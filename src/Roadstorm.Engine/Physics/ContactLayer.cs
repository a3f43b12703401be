using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>
/// Finds the pairs of boxes that began to touch this frame and reports them to the behaviours of both
/// objects. Each box is swept from last frame's place to this frame's, so a fast missile cannot step
/// over a thin trigger. Broad phase: boxes kept sorted along z (the road's axis) and swept.
/// </summary>
public sealed class ContactLayer
{
    // Sized for a busy road up front, so the first busy frames do not grow them.
    private readonly List<BoxCollider> colliders = new(256);
    // Live boxes in last frame's order along z; kept between frames so the insertion sort has little to do.
    private BoxCollider[] sorted = new BoxCollider[256];
    private int sortedCount;
    private HashSet<long> touching = new(256);
    private HashSet<long> touchingNow = new(256);
    private readonly List<(BoxCollider A, BoxCollider B)> begins = new(64);
    private readonly List<BoxCollider> movingSolids = new(64);
    private readonly List<BoxCollider> staticSolids = new(64);
    private const float ZMargin = 0.01f;
    private Aabb[] wallBounds = new Aabb[64];
    private int[] wallsByZ = new int[64];
    private readonly List<int> nearWalls = new(16);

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
        begins.Clear();
        movingSolids.Clear();
        staticSolids.Clear();
        // Drop the old scene's boxes now rather than at the next frame.
        Array.Clear(sorted, 0, sortedCount);
        sortedCount = 0;
    }

    /// <summary>The contact phase of a frame: push-out, begin detection, then the calls.</summary>
    internal void Step()
    {
        CollectLive();
        // Push first, so the sweeps are of where the boxes really went.
        PushOutOfStaticSolids();
        SortSwept();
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

    private void CollectLive()
    {
        if (sorted.Length < colliders.Count) Array.Resize(ref sorted, Math.Max(colliders.Count, sorted.Length * 2));
        // Keep last frame's order of the boxes still live, then add the ones that became live.
        var previousCount = sortedCount;
        sortedCount = 0;
        for (var i = 0; i < previousCount; i++)
        {
            var c = sorted[i];
            if (IsLive(c)) sorted[sortedCount++] = c;
            else c.InBroadPhase = false;
        }
        movingSolids.Clear();
        staticSolids.Clear();
        foreach (var c in colliders)
        {
            if (!IsLive(c)) continue;
            if (!c.IsTrigger) (c.IsStatic ? staticSolids : movingSolids).Add(c);
            if (c.InBroadPhase) continue;
            c.InBroadPhase = true;
            sorted[sortedCount++] = c;
        }
        Array.Clear(sorted, sortedCount, Math.Max(0, previousCount - sortedCount));
    }

    private void SortSwept()
    {
        for (var i = 0; i < sortedCount; i++)
        {
            var c = sorted[i];
            var now = c.WorldBounds;
            c.SweptBounds = c.HasPrevious ? Aabb.Union(c.PreviousBounds, now) : now;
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
    }

    // The push-out is broad-phased too: the walls' boxes (they never move) are taken once a frame and
    // sorted along z, and each mover meets only the walls within its own sweep along z.
    private void PushOutOfStaticSolids()
    {
        var walls = staticSolids.Count;
        if (walls == 0 || movingSolids.Count == 0) return;
        if (wallBounds.Length < walls)
        {
            wallBounds = new Aabb[walls * 2];
            wallsByZ = new int[walls * 2];
        }
        var longest = 0f;
        for (var i = 0; i < walls; i++)
        {
            var w = staticSolids[i].WorldBounds;
            wallBounds[i] = w;
            longest = MathF.Max(longest, w.Max.Z - w.Min.Z);
            // Insertion into the z order as the walls are read.
            var j = i - 1;
            while (j >= 0 && wallBounds[wallsByZ[j]].Min.Z > w.Min.Z)
            {
                wallsByZ[j + 1] = wallsByZ[j];
                j--;
            }
            wallsByZ[j + 1] = i;
        }
        foreach (var mover in movingSolids)
        {
            var m = mover.WorldBounds;
            var low = mover.HasPrevious ? MathF.Min(m.Min.Z, mover.PreviousBounds.Min.Z) : m.Min.Z;
            var high = mover.HasPrevious ? MathF.Max(m.Max.Z, mover.PreviousBounds.Max.Z) : m.Max.Z;
            low -= ZMargin;
            high += ZMargin;
            nearWalls.Clear();
            for (var k = FirstWallFrom(low - longest, walls); k < walls; k++)
            {
                var index = wallsByZ[k];
                if (wallBounds[index].Min.Z > high) break;
                if (wallBounds[index].Max.Z >= low) nearWalls.Add(index);
            }
            // The walls act in the order they were made, as without the broad phase.
            if (nearWalls.Count > 1) nearWalls.Sort();
            for (var k = 0; k < nearWalls.Count; k++)
            {
                var w = wallBounds[nearWalls[k]];
                var push = mover.HasPrevious ? PushBackToSide(mover.PreviousBounds, m, w) : null;
                if (push is null && m.Overlaps(w, 0f)) push = SmallestPush(m, w);
                if (push is not { } v || v == Vector3.Zero) continue;
                mover.GameObject.Position += v;
                m = mover.WorldBounds;
            }
        }
    }

    // The first wall in z order whose start is at or past z.
    private int FirstWallFrom(float z, int walls)
    {
        int lo = 0, hi = walls;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (wallBounds[wallsByZ[mid]].Min.Z < z) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // A box that was beside the wall last frame goes back to that side, however deep it went in
    // (or however far through), so a fast sideways move cannot carry a car over the barrier.
    private static Vector3? PushBackToSide(in Aabb previous, in Aabb m, in Aabb w)
    {
        if (m.Min.Y >= w.Max.Y || w.Min.Y >= m.Max.Y) return null;
        Vector3? best = null;
        var overlapsZ = m.Min.Z < w.Max.Z && w.Min.Z < m.Max.Z;
        var overlapsX = m.Min.X < w.Max.X && w.Min.X < m.Max.X;
        if (overlapsZ && previous.Max.X <= w.Min.X && m.Max.X > w.Min.X) best = Shorter(best, new Vector3(w.Min.X - m.Max.X, 0, 0));
        if (overlapsZ && previous.Min.X >= w.Max.X && m.Min.X < w.Max.X) best = Shorter(best, new Vector3(w.Max.X - m.Min.X, 0, 0));
        if (overlapsX && previous.Max.Z <= w.Min.Z && m.Max.Z > w.Min.Z) best = Shorter(best, new Vector3(0, 0, w.Min.Z - m.Max.Z));
        if (overlapsX && previous.Min.Z >= w.Max.Z && m.Min.Z < w.Max.Z) best = Shorter(best, new Vector3(0, 0, w.Max.Z - m.Min.Z));
        return best;
    }

    private static Vector3 Shorter(Vector3? a, Vector3 b) => a is { } v && v.LengthSquared() <= b.LengthSquared() ? v : b;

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
        for (var i = 0; i < begins.Count; i++)
        {
            var (a, b) = begins[i];
            // Both sides of a pair hear of it, even when the first handler destroys or hides one of
            // them (a pickup that removes itself is still counted by the car). An earlier pair's
            // handler can still take an object out of the later pairs.
            if (!TakesPart(a.GameObject) || !TakesPart(b.GameObject)) continue;
            var trigger = a.IsTrigger || b.IsTrigger;
            Notify(a.GameObject, b.GameObject, trigger);
            Notify(b.GameObject, a.GameObject, trigger);
        }
    }

    private static bool TakesPart(GameObject obj) => obj.IsAlive() && !obj.DestroyRequested && obj.ActiveInHierarchy;

    private static void Notify(GameObject self, GameObject other, bool trigger)
    {
        var components = self.Components;
        // Components added by a handler join the next frame's contacts.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Enabled || !b.IsAlive()) continue;
            self.Runtime!.Invoke(b, trigger ? CallKind.Trigger : CallKind.Collision, other);
        }
    }
}
