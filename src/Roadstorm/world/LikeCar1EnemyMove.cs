namespace Roadstorm.World;

/// <summary>A traffic car that drives along its own z after all updates; it goes with the road after a run.</summary>
public sealed class LikeCar1EnemyMove : RoadMover
{
    protected override float SpeedOn(float level) => LevelSpeeds.Traffic(level);

    protected override bool MovesLate => true;
}
