namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// Roadside things passing close at speed leave a faint smear behind them: a see-through copy
/// stretched back along the road, longer and stronger with speed. Only posts, trees, lamps and
/// houses beside the car get one; the road and the rails, which run along, do not.
/// </summary>
public static class PassStreaks
{
    private const float Ahead = 170f;
    private const float Behind = 10f;
    private const float MinSide = 70f;
    private const float MaxSide = 230f;

    /// <summary>Adds the smears to <paramref name="blended"/> (indexed by shape kind).</summary>
    /// <param name="fraction">Speed as a share of top speed.</param>
    public static void Paint(GameRuntime runtime, in ViewCamera view, float fraction, InstanceBatch[] blended)
    {
        var k = Math.Clamp((fraction - 0.35f) / 0.65f, 0f, 1f);
        if (k <= 0f) return;
        var camera = view.Position;
        var length = 6f + 26f * k;
        var shapes = runtime.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var size = shape.Size;
            // Long shapes run along the road: a smear of them would change nothing.
            if (size.Z > 90f || size.Y < 2f || shape.Color.A < 255 || !shape.IsAlive()) continue;
            var obj = shape.GameObject;
            var position = obj.Position;
            var ahead = position.Z - camera.Z;
            if (ahead < -Behind || ahead > Ahead) continue;
            // Off the road only: traffic drives along with the car and would smear the wrong way.
            if (MathF.Abs(position.X) < RoadTemplates.RoadHalfWidth + 8f) continue;
            var side = MathF.Abs(position.X - camera.X);
            if (side < MinSide || side > MaxSide || !obj.ActiveInHierarchy) continue;
            var centre = position + Vector3.Transform(shape.Offset, obj.Rotation);
            // Closer passes smear more.
            var near = 1f - Math.Clamp((side - MinSide) / (MaxSide - MinSide), 0f, 1f);
            var stretch = length * (0.5f + 0.5f * near);
            var smear = new Vector3(size.X * 0.8f, size.Y * 0.9f, size.Z + stretch);
            var world = SceneRenderer.Placement(centre - new Vector3(0, 0, stretch * 0.5f), obj.Rotation, smear);
            var kind = (int)shape.Kind;
            if (kind < 0 || kind >= blended.Length) kind = 0;
            blended[kind].Add(world, shape.Color, WorldShader.LookFlat, 0.16f + 0.2f * k * near);
        }
    }
}
