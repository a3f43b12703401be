namespace Roadstorm.Desktop.Rendering;

/// <summary>The ghost car: the player's own car model, see-through and tinted, drawn where the ghost is.</summary>
public static class GhostPainter
{
    public const float Opacity = 0.38f;
    private static readonly Rgba Tint = new(170, 220, 255);

    public static void Paint(GameRuntime runtime, GameObject car, Vector3 ghost, InstanceBatch[] blended)
    {
        // The car's parts move with it, so its own placement plus this shift puts the ghost where it
        // should be, whether or not the car itself is drawn part of the way between steps.
        var shift = ghost - car.Position;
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
            blended[kind].Add(SceneRenderer.Placement(centre, rotation, shape.Size), color, WorldShader.LookGlow, Opacity);
        }
    }

    private static bool IsPartOf(GameObject obj, GameObject car)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (ReferenceEquals(o, car)) return true;
        return false;
    }
}
