namespace Roadstorm.World;

/// <summary>A hostile missile flying along its own z, faster on later levels; it goes with the road after a run.</summary>
public sealed class LikeDestroyMissile : RoadMover
{
    protected override float SpeedOn(float level) => LevelSpeeds.HostileMissile(level);

    protected override bool MovesLate => true;
}
