using Roadstorm.Desktop.Rendering.Feel;

namespace Roadstorm.Desktop.Rendering;

/// <summary>What the host adds to the drawn world without the game knowing: effects, markers, a ghost car.</summary>
public interface IWorldOverlay
{
    /// <summary>The view this frame as the host shows it (a shake, a wider field of view, a bend of the road).</summary>
    ViewCamera Adjust(in ViewCamera view, float blend);

    /// <summary>The fog and light colour the world is drawn in under this sky.</summary>
    SkyLight Light(SkyLook sky) => SkyLight.Plain(sky);

    /// <summary>
    /// Adds instances for this frame; <paramref name="opaque"/> and <paramref name="blended"/> are indexed by
    /// <see cref="ShapeKind"/>. <paramref name="blend"/> is how far (0 to 1) the frame lies from the last
    /// simulation step to the current one, as the scene is drawn.
    /// </summary>
    void Paint(GameRuntime runtime, in ViewCamera view, float blend, InstanceBatch[] opaque, InstanceBatch[] blended);
}
