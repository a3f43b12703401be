namespace Roadstorm.Scenes;

/// <summary>Builds the traffic spawner, the race spawner, the box counter and the world's markers.</summary>
internal static class WorldSetup
{
    /// <summary>Where on a car the wreck of a smashed barricade is left: at its nose.</summary>
    public static readonly Vector3 WreckMarkerOffset = new(0, -0.5f, 14f);

    public static void Build(RunSceneContext ctx)
    {
        // A run holds one spawner of its kind: the race spawner would place competitors and items
        // into a level run, since it does not look at the run kind itself.
        if (ctx.IsRace)
        {
            var race = ctx.AddRoot(new GameObject("RaceSpawner"));
            ctx.RaceSpawner.enemyCarForNewIdea = RaceTemplates.Competitors();
            ctx.RaceSpawner.boxes = RaceTemplates.Items();
            race.Add(ctx.RaceSpawner);
        }
        else
        {
            var traffic = ctx.AddRoot(new GameObject("TrafficSpawner"));
            ctx.Traffic.enemyCar = TrafficTemplates.All();
            traffic.Add(ctx.Traffic);
        }

        var counter = ctx.AddRoot(new GameObject("BoxCounter"));
        ctx.BoxCounter.healthBar = ctx.HealthBar;
        ctx.BoxCounter.collection = ctx.BoxCounterLabel;
        counter.Add(ctx.BoxCounter);

        ctx.AddRoot(WorldTemplates.AimMarker());
    }

    /// <summary>Gives a player car what the world needs of it (called for each of the three cars).</summary>
    public static void EquipCar(RunSceneContext ctx, GameObject car)
    {
        var marker = car.AddChild(new GameObject("WreckMarker"));
        // Placed in world terms, so the marker sits at the nose whatever axes the car's model uses.
        marker.Position = car.Position + WreckMarkerOffset;
        marker.Rotation = Quaternion.Identity;
        car.Add(new CarTrigger { destroyedVersion = WorldTemplates.BarricadeWreck, nextDestroyedVersion = marker });
    }
}
