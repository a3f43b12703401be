using Roadstorm.Run;
using Roadstorm.World;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>What kind of thing on the road a speed effect cares about.</summary>
public enum HazardKind { Box, HostileMissile, Traffic }

/// <param name="Speed">How fast it moves towards the car along the road (negative: away).</param>
public readonly record struct Hazard(int Id, HazardKind Kind, Aabb Bounds, float Speed);

/// <summary>
/// One look at the run after a step: the player's car, its speed, the road family and the boxes,
/// hostile missiles and traffic near it. It only reads, so the run goes exactly as without it.
/// </summary>
public sealed class RoadScan
{
    private const float LookAhead = 2600f;
    private const float LookBehind = 120f;

    private readonly List<Hazard> hazards = new();

    /// <summary>The car is on the road and the run is live.</summary>
    public bool Live { get; private set; }

    /// <summary>The car's speed in the game's units (the display shows half of it as km/h); 0 off the road.</summary>
    public float Speed { get; private set; }

    public Aabb Car { get; private set; }
    public int Family { get; private set; }
    public bool InRun { get; private set; }
    public IReadOnlyList<Hazard> Hazards => hazards;

    public void Look(GameRuntime runtime)
    {
        hazards.Clear();
        InRun = runtime.Scenes.ActiveSceneIndex == GameScenes.Run;
        var player = InRun ? runtime.FindWithTag(GameTags.Player) : null;
        Live = player is not null && RunState.IsLive;
        Speed = Live ? MathF.Max(RunState.Speed, 0f) : 0f;
        if (player is null) return;
        Car = player.Get<BoxCollider>()?.WorldBounds ?? new Aabb(player.Position - new Vector3(8, 0, 15), player.Position + new Vector3(8, 8, 15));
        Family = RunState.RoadFamily;
        var carZ = Car.Center.Z;
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            HazardKind kind;
            float speed;
            switch (obj.Tag)
            {
                case GameTags.Finish:
                    kind = HazardKind.Box;
                    speed = obj.Get<BoxMove>()?.speed ?? 0f;
                    break;
                case GameTags.DestroyMissile:
                    kind = HazardKind.HostileMissile;
                    speed = obj.Get<LikeDestroyMissile>()?.speed ?? 0f;
                    break;
                case GameTags.Obstacle or GameTags.Race:
                    kind = HazardKind.Traffic;
                    speed = 0f;
                    break;
                default:
                    continue;
            }
            if (!obj.ActiveInHierarchy || obj.Get<BoxCollider>() is not { } collider) continue;
            var bounds = collider.WorldBounds;
            if (bounds.Min.Z > carZ + LookAhead || bounds.Max.Z < carZ - LookBehind) continue;
            hazards.Add(new Hazard(obj.Id, kind, bounds, speed));
        }
    }
}
