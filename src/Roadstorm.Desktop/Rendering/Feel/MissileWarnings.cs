namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>A hostile missile closing on the car, as the warning shows it.</summary>
/// <param name="Seconds">Until it reaches the car's nose at the speeds of now.</param>
/// <param name="Side">Where it is across the road from the car: −1 left, 0 in line, 1 right.</param>
/// <param name="OnPath">It would hit the car if neither moved sideways.</param>
public readonly record struct MissileWarning(int Id, Vector3 Position, float Seconds, int Side, bool OnPath);

/// <summary>
/// Warns of hostile missiles early enough to dodge: from <see cref="WarnSeconds"/> before one
/// reaches the car, which is before the fog gives it up at top speed. A missile on the car's path
/// sounds the alarm once.
/// </summary>
public sealed class MissileWarnings
{
    public const float WarnSeconds = 2.6f;

    /// <summary>Space beside the car's box within which a missile counts as on its path.</summary>
    public const float PathMargin = 6f;

    // Across the road, how far off the car's centre a missile still counts as straight ahead.
    private const float InLine = 14f;

    private readonly List<MissileWarning> warnings = new();
    private readonly HashSet<int> alarmed = new();
    private readonly HashSet<int> present = new();

    public IReadOnlyList<MissileWarning> Warnings => warnings;

    /// <summary>Missiles on the car's path seen for the first time in the last step.</summary>
    public int NewAlarms { get; private set; }

    public void Observe(RoadScan scan)
    {
        warnings.Clear();
        NewAlarms = 0;
        if (!scan.Live)
        {
            alarmed.Clear();
            return;
        }
        var car = scan.Car;
        present.Clear();
        foreach (var h in scan.Hazards)
        {
            if (h.Kind != HazardKind.HostileMissile) continue;
            var distance = h.Bounds.Min.Z - car.Max.Z;
            var closing = h.Speed + scan.Speed;
            if (distance <= 0f || closing <= 1f) continue;
            var seconds = distance / closing;
            if (seconds > WarnSeconds) continue;
            var across = h.Bounds.Center.X - car.Center.X;
            var side = MathF.Abs(across) <= InLine ? 0 : MathF.Sign(across);
            var onPath = NearMissWatch.SideGap(car, h.Bounds) < PathMargin;
            warnings.Add(new MissileWarning(h.Id, h.Bounds.Center, seconds, side, onPath));
            present.Add(h.Id);
            if (onPath && alarmed.Add(h.Id)) NewAlarms++;
        }
        alarmed.IntersectWith(present);
    }
}
