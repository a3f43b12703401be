namespace Roadstorm.World;

/// <summary>A traffic car that drives along its own z; it goes with the road after a run.</summary>
public sealed class LikeCar4EnemyMove : RoadMover
{
    protected override float SpeedOn(float level) => LevelSpeeds.Traffic(level);
}
