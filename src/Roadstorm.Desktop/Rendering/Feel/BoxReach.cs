using Roadstorm.World;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// Which boxes ahead a missile fired now would reach: the warhead leaves 20 units ahead of the car,
/// flies 500 a second for <see cref="DestroyTheObject.LifeSeconds"/> seconds, and a sliding box comes
/// to meet it.
/// </summary>
public static class BoxReach
{
    /// <summary>The warhead's speed (the player's missile template flies at this).</summary>
    public const float WarheadSpeed = 500f;

    /// <summary>Ahead of the car's centre where the warhead starts.</summary>
    public const float LaunchAhead = 20f;

    /// <summary>How far ahead of the car's centre a box moving towards it at <paramref name="boxSpeed"/> can be hit.</summary>
    public static float Reach(float boxSpeed) => LaunchAhead + DestroyTheObject.LifeSeconds * (WarheadSpeed + MathF.Max(boxSpeed, 0f));

    /// <summary>Whether a box's near face is within reach.</summary>
    public static bool Reachable(in Hazard box, in Aabb car)
    {
        var ahead = box.Bounds.Min.Z - car.Center.Z;
        return ahead > 0f && ahead <= Reach(box.Speed);
    }

    /// <summary>Whether the warhead, flying straight on from the car's centre, would meet the box.</summary>
    public static bool InLine(in Hazard box, in Aabb car) =>
        car.Center.X >= box.Bounds.Min.X - WarheadHalfWidth && car.Center.X <= box.Bounds.Max.X + WarheadHalfWidth;

    // Half the width of the warhead's trigger box.
    private const float WarheadHalfWidth = 2.5f;
}
