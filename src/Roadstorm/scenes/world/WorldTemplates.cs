namespace Roadstorm.Scenes;

/// <summary>Templates of the world that other parts of the run scene create.</summary>
public static class WorldTemplates
{
    /// <summary>The clean-up zone the car places behind itself.</summary>
    public static Template CleanUpZone { get; } = new("CleanUpZone", () => new GameObject());

    /// <summary>The warhead a tap on fire launches.</summary>
    public static Template PlayerMissile { get; } = new("PlayerMissile", () => new GameObject());

    /// <summary>The flare launched with it, far ahead.</summary>
    public static Template LaunchFlare { get; } = new("LaunchFlare", () => new GameObject());

    /// <summary>The explosion where a hostile missile hits the car.</summary>
    public static Template Explosion { get; } = new("Explosion", () => new GameObject());
}
