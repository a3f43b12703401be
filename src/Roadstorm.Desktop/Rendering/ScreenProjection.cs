namespace Roadstorm.Desktop.Rendering;

/// <summary>Where a world point lands on the screen for a view, with the game's +x to the right.</summary>
public static class ScreenProjection
{
    /// <returns>False when the point is behind the camera (the screen point then says which way it lies).</returns>
    public static bool Project(in ViewCamera view, Vector3 world, float width, float height, out Vector2 screen)
    {
        var d = view.Bend.Apply(world) - view.Position;
        var z = Vector3.Dot(d, view.Forward);
        var aspect = height > 0 ? width / height : 1f;
        var tanY = view.TanHalfFovY;
        var tanX = tanY * aspect;
        // The view's right vector is OpenGL's; the renderer mirrors x, so the game's right is its left.
        var x = -Vector3.Dot(d, view.Right);
        var y = Vector3.Dot(d, view.Up);
        var depth = MathF.Max(MathF.Abs(z), 1e-3f);
        var nx = x / (depth * tanX);
        var ny = y / (depth * tanY);
        screen = new Vector2((1f + nx) * 0.5f * width, (1f - ny) * 0.5f * height);
        return z > 0.5f;
    }
}
