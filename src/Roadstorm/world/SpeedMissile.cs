namespace Roadstorm.World;

/// <summary>Kept for templates that carry it; it does nothing.</summary>
public sealed class SpeedMissile : Behaviour
{
}
