namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// Finds near misses in a live run: traffic or a hostile missile passing the car side by side
/// within a small gap, or the car skimming the road's edge, at speed. Nothing is scored; it only
/// says when to whoosh and pop "CLOSE!".
/// </summary>
public sealed class NearMissWatch
{
    /// <summary>Widest side gap between the car's box and the other's that still counts.</summary>
    public const float Gap = 12f;

    /// <summary>Slowest car speed (game units; 100 km/h on the display) at which a pass counts.</summary>
    public const float MinSpeed = 200f;

    /// <summary>How close to the road's edge the car's side must come for the edge to count.</summary>
    public const float EdgeGap = 7f;

    // One skim of the edge per stretch alongside it, and not again for a second and a half.
    private const int EdgeRestFrames = 90;

    private readonly Dictionary<int, float> aheadBy = new();
    private readonly Dictionary<int, float> seen = new();
    private readonly List<Vector3> misses = new();
    private bool atEdge;
    private long? edgeFrame;

    /// <summary>Where the near misses of the last step happened (the list is reused).</summary>
    public IReadOnlyList<Vector3> Misses => misses;

    public void Observe(RoadScan scan, long frame)
    {
        misses.Clear();
        if (!scan.Live)
        {
            aheadBy.Clear();
            atEdge = false;
            return;
        }
        var car = scan.Car;
        var fast = scan.Speed >= MinSpeed;
        seen.Clear();
        foreach (var h in scan.Hazards)
        {
            if (h.Kind == HazardKind.Box) continue;
            var ahead = h.Bounds.Center.Z - car.Center.Z;
            seen[h.Id] = ahead;
            // A pass is the moment the other's centre goes from ahead of the car's to level or behind.
            if (!aheadBy.TryGetValue(h.Id, out var before) || before <= 0f || ahead > 0f) continue;
            var gap = SideGap(car, h.Bounds);
            if (fast && gap > 0f && gap <= Gap) misses.Add(new Vector3(h.Bounds.Center.X, car.Max.Y, car.Center.Z));
        }
        aheadBy.Clear();
        foreach (var (id, ahead) in seen) aheadBy[id] = ahead;

        var edge = RoadTemplates.RoadHalfWidth - MathF.Max(car.Max.X, -car.Min.X);
        var nowAtEdge = edge >= 0f && edge <= EdgeGap;
        if (fast && nowAtEdge && !atEdge && (edgeFrame is not { } last || frame - last >= EdgeRestFrames))
        {
            edgeFrame = frame;
            // At the car's side by the edge: the pop stays by the car rather than out over the verge.
            misses.Add(new Vector3(car.Max.X > -car.Min.X ? car.Max.X : car.Min.X, car.Max.Y, car.Center.Z));
        }
        atEdge = nowAtEdge;
    }

    /// <summary>The space between two boxes side by side; zero or less when they overlap across.</summary>
    public static float SideGap(in Aabb a, in Aabb b) => MathF.Max(b.Min.X - a.Max.X, a.Min.X - b.Max.X);
}
