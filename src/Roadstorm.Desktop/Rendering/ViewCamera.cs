using Raylib_cs;
using Roadstorm.Desktop.Rendering.Feel;

namespace Roadstorm.Desktop.Rendering;

/// <summary>The view of a frame: from the scene's first active camera, or a still view when it has none.</summary>
public struct ViewCamera
{
    public Camera3D Camera;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;
    public float FarPlane;
    public float TanHalfFovY;

    /// <summary>How the picture bends the road ahead (none unless a run's view sets it).</summary>
    public RoadBend Bend;

    /// <summary>How far back along the road the road's paint is smeared this frame (a blur of speed), 0 for none.</summary>
    public float PaintSmear;

    /// <summary>The camera's view, drawn <paramref name="blend"/> of the way between its last two placements.</summary>
    public static ViewCamera From(Engine.Camera? camera, MotionHistory? motion = null, float blend = 1f)
    {
        Vector3 position, forward, up;
        float fov = 60f, far = 3000f;
        if (camera is not null)
        {
            var obj = camera.GameObject;
            Quaternion rotation;
            if (motion is not null) motion.Placement(obj, blend, out position, out rotation);
            else (position, rotation) = (obj.Position, obj.Rotation);
            var target = position + Vector3.Transform(camera.LookOffset, rotation);
            forward = target - position;
            up = Vector3.Transform(Vector3.UnitY, rotation);
            fov = Math.Clamp(camera.FieldOfView, 10f, 150f);
            far = MathF.Max(camera.FarPlane, 10f);
        }
        else
        {
            position = new Vector3(0, 60, -160);
            forward = new Vector3(0, -40, 400);
            up = Vector3.UnitY;
        }
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, up);
        if (right.LengthSquared() < 1e-6f) right = Vector3.Cross(forward, Vector3.UnitZ);
        right = Vector3.Normalize(right);
        up = Vector3.Cross(right, forward);
        return new ViewCamera
        {
            Camera = new Camera3D(position, position + forward * 100f, up, fov, CameraProjection.Perspective),
            Forward = forward,
            Right = right,
            Up = up,
            FarPlane = far,
            TanHalfFovY = MathF.Tan(fov * MathF.PI / 360f),
        };
    }

    public readonly Vector3 Position => Camera.Position;

    /// <summary>The same view seen from a little way off (a shake).</summary>
    public readonly ViewCamera Shifted(Vector3 offset)
    {
        if (offset == Vector3.Zero) return this;
        var moved = this;
        moved.Camera.Position += offset;
        moved.Camera.Target += offset;
        return moved;
    }

    /// <summary>The same view with a wider or narrower field of view (degrees).</summary>
    public readonly ViewCamera WithFieldOfView(float fovY)
    {
        var fov = Math.Clamp(fovY, 10f, 150f);
        var wider = this;
        wider.Camera.FovY = fov;
        wider.TanHalfFovY = MathF.Tan(fov * MathF.PI / 360f);
        return wider;
    }

    /// <summary>False when a sphere is behind the camera, beyond the given distance or off the sides of the view.</summary>
    public readonly bool CanSee(Vector3 centre, float radius, float maxDistance, float aspect)
    {
        // Tested where the bend draws it: a shape bent into view must not be left out.
        var d = Bend.Apply(centre) - Camera.Position;
        var z = Vector3.Dot(d, Forward);
        if (z < -radius || z - radius > maxDistance) return false;
        if (d.LengthSquared() > (maxDistance + radius) * (maxDistance + radius)) return false;
        var tanY = TanHalfFovY;
        var tanX = tanY * aspect;
        var x = MathF.Abs(Vector3.Dot(d, Right));
        if (x > z * tanX + radius * MathF.Sqrt(1 + tanX * tanX)) return false;
        var y = MathF.Abs(Vector3.Dot(d, Up));
        return y <= z * tanY + radius * MathF.Sqrt(1 + tanY * tanY);
    }
}
