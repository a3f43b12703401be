namespace Roadstorm.Desktop.Rendering;

/// <summary>What the host adds to the drawn world without the game knowing: effects, markers, a ghost car.</summary>
public interface IWorldOverlay
{
    /// <summary>Added to the camera's position this frame (a shake).</summary>
    Vector3 CameraOffset { get; }

    /// <summary>
    /// Adds instances for this frame; <paramref name="opaque"/> and <paramref name="blended"/> are indexed by
    /// <see cref="ShapeKind"/>. <paramref name="blend"/> is how far (0 to 1) the frame lies from the last
    /// simulation step to the current one, as the scene is drawn.
    /// </summary>
    void Paint(GameRuntime runtime, in ViewCamera view, float blend, InstanceBatch[] opaque, InstanceBatch[] blended);
}
