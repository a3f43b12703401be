using Roadstorm.World;

namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>
/// The last few placements of each of the player's warheads in flight, sampled once a frame, so
/// the renderer can draw a fading trail behind them. A trail outlives its warhead briefly and fades.
/// </summary>
public sealed class MissileTrails
{
    public const int Points = 14;

    /// <summary>Frames a trail stays after its warhead is gone.</summary>
    public const int FadeFrames = 18;

    private readonly List<Trail> trails = new();

    public IReadOnlyList<Trail> Trails => trails;

    public void Observe(GameRuntime runtime, long frame)
    {
        for (var i = 0; i < trails.Count; i++) trails[i].Seen = false;
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<DestroyTheObject>() is null || !obj.ActiveInHierarchy) continue;
            var trail = Find(obj.Id);
            if (trail is null)
            {
                trail = new Trail(obj.Id);
                trails.Add(trail);
            }
            trail.Push(obj.Position);
            trail.Seen = true;
            trail.LastFrame = frame;
        }
        for (var i = trails.Count - 1; i >= 0; i--)
            if (!trails[i].Seen && frame - trails[i].LastFrame > FadeFrames) trails.RemoveAt(i);
    }

    public void Clear() => trails.Clear();

    private Trail? Find(int id)
    {
        for (var i = 0; i < trails.Count; i++)
            if (trails[i].Id == id) return trails[i];
        return null;
    }

    /// <summary>One warhead's path, newest point first.</summary>
    public sealed class Trail(int id)
    {
        private readonly Vector3[] points = new Vector3[Points];
        private int start;

        public int Id { get; } = id;
        public int Count { get; private set; }
        public long LastFrame { get; set; }
        internal bool Seen { get; set; }

        /// <summary>Point <paramref name="i"/> back from the newest (0 is the newest).</summary>
        public Vector3 this[int i] => points[(start + i) % Points];

        public void Push(Vector3 p)
        {
            start = (start + Points - 1) % Points;
            points[start] = p;
            if (Count < Points) Count++;
        }
    }
}
