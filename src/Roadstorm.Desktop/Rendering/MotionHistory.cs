using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The last two simulation placements of everything the 3D view draws (shapes, the camera, particle
/// effects), so a frame shown between two 60 Hz steps can draw each object part of the way from
/// one to the other. It only reads the world: the simulation and its log are the same with or
/// without it. An object seen for the first time, moved since the last step, or that jumped (put
/// back at the far end of the road, say) is drawn where it is.
/// </summary>
public sealed class MotionHistory
{
    /// <summary>Farther than this in one step is a jump, not motion.</summary>
    public const float JumpDistance = 40f;
    private const int SweepEvery = 120;

    private struct Track
    {
        public Vector3 PreviousPosition, Position;
        public Quaternion PreviousRotation, Rotation;
        public long Step;
    }

    private readonly Dictionary<GameObject, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> stale = new();
    private GameRuntime? runtime;
    private long step;

    public int Tracked => tracks.Count;

    /// <summary>After each simulation step of the runtime on screen.</summary>
    public void Capture(GameRuntime world)
    {
        if (!ReferenceEquals(world, runtime))
        {
            tracks.Clear();
            runtime = world;
        }
        step++;
        var shapes = world.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.IsAlive()) Note(shape.GameObject);
        }
        var objects = world.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Get<Engine.Camera>() is not null || obj.Get<ParticleEffect>() is not null) Note(obj);
        }
        if (step % SweepEvery == 0) Sweep();
    }

    private void Note(GameObject obj)
    {
        ref var track = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, obj, out var known);
        if (known && track.Step == step) return;
        var position = obj.Position;
        var rotation = obj.Rotation;
        if (known && track.Step == step - 1)
        {
            track.PreviousPosition = track.Position;
            track.PreviousRotation = track.Rotation;
        }
        else
        {
            track.PreviousPosition = position;
            track.PreviousRotation = rotation;
        }
        track.Position = position;
        track.Rotation = rotation;
        track.Step = step;
    }

    /// <summary>
    /// Where to draw an object <paramref name="blend"/> of the way (0 to 1) from its placement one
    /// step ago to its placement now.
    /// </summary>
    public void Placement(GameObject obj, float blend, out Vector3 position, out Quaternion rotation)
    {
        position = obj.Position;
        rotation = obj.Rotation;
        if (blend >= 1f || !tracks.TryGetValue(obj, out var track) || track.Step != step) return;
        if (track.Position != position || track.Rotation != rotation) return;
        if (Vector3.DistanceSquared(track.PreviousPosition, track.Position) > JumpDistance * JumpDistance) return;
        blend = MathF.Max(blend, 0f);
        // What did not move is drawn exactly where it is: blending a placement with itself rounds,
        // and a still screen would then see its whole picture change from frame to frame.
        if (track.PreviousPosition != track.Position) position = Vector3.Lerp(track.PreviousPosition, track.Position, blend);
        if (track.PreviousRotation != track.Rotation) rotation = Quaternion.Slerp(track.PreviousRotation, track.Rotation, blend);
    }

    private void Sweep()
    {
        stale.Clear();
        foreach (var (obj, track) in tracks)
            if (track.Step != step) stale.Add(obj);
        foreach (var obj in stale) tracks.Remove(obj);
    }
}
