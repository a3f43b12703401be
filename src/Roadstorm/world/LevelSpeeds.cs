namespace Roadstorm.World;

/// <summary>Speeds of the road's movers by the saved level (bounds inclusive).</summary>
public static class LevelSpeeds
{
    /// <summary>Traffic cars and moving boxes.</summary>
    public static float Traffic(float level) => level >= 5 && level <= 19 ? 250f : 200f;

    /// <summary>Hostile missiles.</summary>
    public static float HostileMissile(float level)
    {
        if (level >= 5 && level <= 12) return 475f;
        if (level >= 0 && level <= 4) return 420f;
        return 500f;
    }
}
