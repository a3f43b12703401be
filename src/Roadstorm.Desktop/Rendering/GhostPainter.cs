namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The ghost car: the player's own car model, see-through and tinted, drawn where the ghost is. Where
/// it overlaps the car it fades out, so the player's car stays solid and readable under it.
/// </summary>
public static class GhostPainter
{
    public const float Opacity = 0.38f;
    private static readonly Rgba Tint = new(170, 220, 255);

    // The player cars' footprint, across and along the road.
    private const float CarWidth = 16f, CarLength = 30f;

    /// <summary>The ghost's opacity at this offset from the car (world units): none while mostly inside it, full once clear of it.</summary>
    public static float OpacityAt(Vector3 offset)
    {
        // How far apart the two footprints are, in car sizes: below 1 they overlap.
        var apart = MathF.Max(MathF.Abs(offset.X) / CarWidth, MathF.Abs(offset.Z) / CarLength);
        var t = Math.Clamp((apart - 0.5f) / 0.5f, 0f, 1f);
        return Opacity * t * t * (3f - 2f * t);
    }

    public static void Paint(GameRuntime runtime, GameObject car, Vector3 ghost, InstanceBatch[] blended)
    {
        // The car's parts move with it, so its own placement plus this shift puts the ghost where it
        // should be, whether or not the car itself is drawn part of the way between steps.
        var shift = ghost - car.Position;
        var opacity = OpacityAt(shift);
        if (opacity <= 0.01f) return;
        var shapes = runtime.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!shape.IsAlive() || !IsPartOf(shape.GameObject, car) || !shape.GameObject.ActiveInHierarchy) continue;
            var obj = shape.GameObject;
            var rotation = obj.Rotation;
            var centre = obj.Position + Vector3.Transform(shape.Offset, rotation) + shift;
            var kind = (int)shape.Kind;
            if (kind < 0 || kind >= blended.Length) kind = 0;
            var c = shape.Color;
            var color = new Rgba((byte)((c.R + Tint.R) / 2), (byte)((c.G + Tint.G) / 2), (byte)((c.B + Tint.B) / 2));
            blended[kind].Add(SceneRenderer.Placement(centre, rotation, shape.Size), color, WorldShader.LookGlow, opacity);
        }
    }

    private static bool IsPartOf(GameObject obj, GameObject car)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (ReferenceEquals(o, car)) return true;
        return false;
    }
}
