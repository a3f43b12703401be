namespace Roadstorm.Scenes;

/// <summary>Templates of the world that other parts of the run scene create.</summary>
public static class WorldTemplates
{
    /// <summary>
    /// The clean-up zone the car places behind itself: a trigger wall across the whole road and
    /// high enough for boxes and missiles at either placement height.
    /// </summary>
    public static Template CleanUpZone { get; } = new("CleanUpZone", () =>
    {
        var zone = new GameObject("CleanUpZone");
        zone.Add(new BoxCollider(new Vector3(200f, 60f, 20f), isTrigger: true));
        zone.Add(new DesytroyerFollow());
        zone.Add(new EnemyCarDeletation());
        return zone;
    });

    /// <summary>The warhead a tap on fire launches: a white missile with a red tip and a flame.</summary>
    public static Template PlayerMissile { get; } = new("PlayerMissile", () =>
    {
        var missile = new GameObject("PlayerMissile");
        ModelKit.Box(missile, 1.6f, 1.6f, 9, new Rgba(235, 235, 240));
        ModelKit.Sphere(missile, 2.2f, WorldModels.TargetRed, 0, 0, 4.8f);
        ModelKit.Box(missile, 1.4f, 1.4f, 3, WorldModels.FlameYellow, 0, 0, -5.8f).Look = SurfaceLook.Glow;
        // Wide enough that a car a little off the lane centre still hits the crate it lines up with.
        missile.Add(new BoxCollider(new Vector3(5f, 8f, 12f), isTrigger: true));
        missile.Add(new DestroyTheObject { explosion = Explosion });
        return missile;
    });

    /// <summary>The flare launched with it, far ahead: a bright streak that touches nothing.</summary>
    public static Template LaunchFlare { get; } = new("LaunchFlare", () =>
    {
        var flare = new GameObject("LaunchFlare");
        ModelKit.Sphere(flare, 3f, new Rgba(255, 236, 150)).Look = SurfaceLook.Glow;
        // The effect outlasts the flight; the flight's own timer removes the flare.
        flare.Add(new ParticleEffect(ParticleKind.Flare, MissileSpeed.LifeSeconds + 0.5f, 10f, new Rgba(255, 210, 110)));
        flare.Add(new MissileSpeed());
        return flare;
    });

    /// <summary>The explosion where a hostile missile hits the car or a warhead destroys a box.</summary>
    public static Template Explosion { get; } = new("Explosion", () =>
    {
        var explosion = new GameObject("Explosion");
        explosion.Add(new ParticleEffect(ParticleKind.Explosion, 1.2f, 34f, new Rgba(255, 150, 40)));
        return explosion;
    });

    /// <summary>What a wooden barricade leaves behind when a car smashes through it.</summary>
    public static Template BarricadeWreck { get; } = new("BarricadeWreck", () =>
    {
        var wreck = new GameObject("BarricadeWreck");
        WorldModels.BarricadeWreck(wreck);
        return wreck;
    });

    /// <summary>A faint sight on the missile line, 150 units ahead of the car.</summary>
    public static GameObject AimMarker()
    {
        var marker = new GameObject("AimMarker");
        var sight = new Rgba(150, 240, 255, 150);
        ModelKit.Box(marker, 6, 0.3f, 1, sight, 0, 0, 0).Look = SurfaceLook.Glow;
        ModelKit.Box(marker, 1, 0.3f, 6, sight, 0, 0, 0).Look = SurfaceLook.Glow;
        marker.Add(new LineFollow());
        return marker;
    }
}
