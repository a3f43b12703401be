namespace Roadstorm.Scenes;

/// <summary>
/// The kinds of object that traffic and race items are made of, each with its tag, collider and
/// behaviour. <c>placedAt</c> is the height the spawner puts the copy at, so the model still stands
/// on the road.
/// </summary>
public static class HazardTemplates
{
    public enum CarMover { LateUpdate, Update }

    /// <summary>Traffic: drives away from the player along +z; running into it ends the run.</summary>
    public static Template Sedan(string name, Rgba paint, CarMover mover, float placedAt) =>
        Vehicle(name, paint, mover, placedAt, WorldModels.Sedan, WorldModels.CarSize);

    public static Template Truck(string name, Rgba paint, CarMover mover, float placedAt) =>
        Vehicle(name, paint, mover, placedAt, WorldModels.Truck, WorldModels.TruckSize);

    private static Template Vehicle(string name, Rgba paint, CarMover mover, float placedAt,
        Action<GameObject, Rgba, float> model, Vector3 size) => new(name, () =>
    {
        var vehicle = new GameObject(name, GameTags.Obstacle);
        model(vehicle, paint, placedAt);
        vehicle.Add(new BoxCollider(size, new Vector3(0, size.Y / 2 - WorldModels.Lift(placedAt), 0)));
        AddMover(vehicle, mover);
        return vehicle;
    });

    /// <summary>A box to shoot; a moving one slides towards the player. Touching it crashes the car.</summary>
    public static Template Crate(string name, bool moving, float placedAt) => new(name, () =>
    {
        var crate = new GameObject(name, GameTags.Finish);
        WorldModels.Crate(crate, placedAt);
        crate.Add(new BoxCollider(WorldModels.CrateSize, new Vector3(0, WorldModels.CrateCentreY(placedAt), 0), isTrigger: true));
        if (moving) crate.Add(new BoxMove());
        return crate;
    });

    /// <summary>A hostile missile coming towards the player (its own +z is the world's −z).</summary>
    public static Template HostileMissile(string name, float placedAt) => new(name, () =>
    {
        var missile = new GameObject(name, GameTags.DestroyMissile) { LocalRotation = FacingThePlayer };
        WorldModels.HostileMissile(missile, placedAt);
        missile.Add(new BoxCollider(WorldModels.MissileSize, new Vector3(0, 5f - WorldModels.Lift(placedAt), 0), isTrigger: true));
        missile.Add(new LikeDestroyMissile());
        return missile;
    });

    /// <summary>A rising ring of fire; it touches nothing.</summary>
    public static Template FireRing(string name, float placedAt) => new(name, () =>
    {
        var ring = new GameObject(name);
        WorldModels.FireRing(ring, placedAt);
        ring.Add(new LikeFireRing());
        return ring;
    });

    /// <summary>A wooden barricade the car smashes through, leaving a wreck.</summary>
    public static Template Barricade(string name, float placedAt) => new(name, () =>
    {
        var barricade = new GameObject(name, GameTags.Wooden);
        WorldModels.Barricade(barricade, placedAt);
        barricade.Add(new BoxCollider(WorldModels.BarricadeSize, new Vector3(0, WorldModels.BarricadeSize.Y / 2 - WorldModels.Lift(placedAt), 0), isTrigger: true));
        return barricade;
    });

    public static readonly Quaternion FacingThePlayer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private static void AddMover(GameObject car, CarMover mover)
    {
        if (mover == CarMover.LateUpdate) car.Add(new LikeCar1EnemyMove());
        else car.Add(new LikeCar4EnemyMove());
    }
}
