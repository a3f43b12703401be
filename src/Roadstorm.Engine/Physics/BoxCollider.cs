using System.Numerics;

namespace Roadstorm.Engine;

/// <summary>
/// A box that takes part in contacts. A trigger reports trigger contacts and blocks nothing; a solid
/// reports collision contacts, and a moving solid is pushed back out of a static solid.
/// </summary>
public sealed class BoxCollider : Component
{
    private static int nextId;

    public BoxCollider(Vector3 size, Vector3 center = default, bool isTrigger = false, bool isStatic = false)
    {
        Size = size;
        Center = center;
        IsTrigger = isTrigger;
        IsStatic = isStatic;
        Id = Interlocked.Increment(ref nextId);
    }

    internal int Id { get; }

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>Static boxes never move (road pieces); two static boxes are never tested against each other.</summary>
    public bool IsStatic { get; set; }

    public bool Enabled { get; set; } = true;

    public Aabb WorldBounds => Aabb.FromLocal(Center, Size, GameObject.Position, GameObject.Rotation);

    // Contact layer bookkeeping.
    internal Aabb PreviousBounds;
    internal bool HasPrevious;
    internal Aabb SweptBounds;
    internal bool InBroadPhase;
}
