using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>Touching counts: boxes that share a face (within a small tolerance) overlap.</summary>
    public bool Overlaps(in Aabb other, float tolerance = 0.01f) =>
        Min.X <= other.Max.X + tolerance && other.Min.X <= Max.X + tolerance &&
        Min.Y <= other.Max.Y + tolerance && other.Min.Y <= Max.Y + tolerance &&
        Min.Z <= other.Max.Z + tolerance && other.Min.Z <= Max.Z + tolerance;

    /// <summary>The box of a local box (centre, size) placed at a position and rotation.</summary>
    public static Aabb FromLocal(Vector3 center, Vector3 size, Vector3 position, Quaternion rotation)
    {
        var worldCenter = position + Vector3.Transform(center, rotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size * 0.5f;
        // Half-extents of a rotated box: |R| · h.
        var extent = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Aabb(worldCenter - extent, worldCenter + extent);
    }
}
