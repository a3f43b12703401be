namespace Roadstorm.Hosting;

/// <summary>What kind of thing the autopilot sees on the road.</summary>
public enum SightKind { Box, HostileMissile, Traffic, Rival }

/// <summary>One thing on the road as a player would see it: where it is, how big, how fast it moves.</summary>
public readonly record struct Sighting(int Id, SightKind Kind, Aabb Bounds, float VelocityZ)
{
    public float MinX => Bounds.Min.X;
    public float MaxX => Bounds.Max.X;
    public float MinZ => Bounds.Min.Z;
    public float MaxZ => Bounds.Max.Z;
    public float CenterX => (Bounds.Min.X + Bounds.Max.X) / 2;
}

/// <summary>
/// The autopilot's eyes: every frame it looks at the boxes, hostile missiles, traffic and rivals near
/// the player's car, and estimates how fast each moves from where it was a frame before.
/// </summary>
public sealed class RoadView
{
    private const float LookAhead = 2200f;
    private const float LookBehind = 80f;

    private readonly Dictionary<int, float> lastZ = new();
    private readonly Dictionary<int, float> seenZ = new();
    private readonly List<Sighting> sightings = new();

    public IReadOnlyList<Sighting> Sightings => sightings;
    public GameObject? Car { get; private set; }
    public Aabb CarBounds { get; private set; }
    public float CarSpeed { get; private set; }
    public bool RaceRun { get; private set; }

    public void Look(GameRuntime runtime)
    {
        sightings.Clear();
        Car = runtime.FindWithTag(GameTags.Player);
        if (Car is null) return;
        var carCollider = Car.Get<BoxCollider>();
        CarBounds = carCollider?.WorldBounds ?? new Aabb(Car.Position - new Vector3(8, 0, 15), Car.Position + new Vector3(8, 8, 15));
        CarSpeed = DriveCar.speed;
        RaceRun = runtime.Prefs.GetInt(SavedKeys.Vesk) == 1;
        var carZ = Car.Position.Z;

        seenZ.Clear();
        foreach (var obj in runtime.LiveObjects)
        {
            var kind = Classify(obj.Tag);
            if (kind is null || !obj.ActiveInHierarchy) continue;
            var collider = obj.Get<BoxCollider>();
            if (collider is null) continue;
            var bounds = collider.WorldBounds;
            if (bounds.Min.Z > carZ + LookAhead || bounds.Max.Z < carZ - LookBehind) continue;
            var z = bounds.Center.Z;
            var velocity = lastZ.TryGetValue(obj.Id, out var before) ? (z - before) * FrameClock.FramesPerSecond : 0f;
            seenZ[obj.Id] = z;
            sightings.Add(new Sighting(obj.Id, kind.Value, bounds, velocity));
        }
        lastZ.Clear();
        foreach (var (id, z) in seenZ) lastZ[id] = z;
    }

    private static SightKind? Classify(string tag) => tag switch
    {
        GameTags.Finish => SightKind.Box,
        GameTags.DestroyMissile => SightKind.HostileMissile,
        GameTags.Obstacle => SightKind.Traffic,
        GameTags.Race => SightKind.Rival,
        _ => null,
    };
}
