namespace Roadstorm.Scenes;

/// <summary>Builds the three cars, their cameras, the run's systems and the followers.</summary>
internal static class PlayerCars
{
    /// <summary>Start lane of the player (lane 2); in race layout 2 the rivals hold the right, so lane 1.</summary>
    public const float StartX = 14f;
    public const float RaceLayout2StartX = -18f;
    public const float CarY = 2f;

    /// <summary>The car's box in road axes: across, up, along.</summary>
    public static readonly Vector3 CarSize = new(16, 8, 30);

    /// <summary>The run camera sits low behind the car so the lanes ahead are in view.</summary>
    public static readonly Vector3 CameraOffset = new(0, 24, -60);

    public static void Build(RunSceneContext ctx)
    {
        var chosen = MenuDataHandler.carsel switch { 1 => 1, 2 => 2, _ => 3 };
        var raceLayout2 = ctx.IsRace && ctx.Runtime.Prefs.GetInt(SavedKeys.Race) == 2;
        var start = new Vector3(raceLayout2 ? RaceLayout2StartX : StartX, CarY, 0);
        var lapAnim = ctx.Canvas.FindChild(RunHud.LapAnimName);

        var yellow = BuildCar(ctx, CarModels.Yellow, start, lapAnim, chosen == 1);
        var white = BuildCar(ctx, CarModels.White, start, lapAnim, chosen == 2);
        var red = BuildCar(ctx, CarModels.Red, start, lapAnim, chosen == 3);

        BuildRunSystems(ctx, yellow, white, red);
        BuildFollowers(ctx, start);
    }

    private static GameObject BuildCar(RunSceneContext ctx, CarModel model, Vector3 start, GameObject? lapAnim, bool active)
    {
        var car = new GameObject(model.Name, GameTags.Player);
        // The car's code drives along own +z for a chosen car 2 or 3 and along own −y otherwise
        // (also for a choice of 0, which shows the red car): turn the −y drivers so that axis
        // points down the road (+z).
        var drivesAlongZ = active ? MenuDataHandler.carsel is 2 or 3 : model.DrivesAlongZ;
        if (!drivesAlongZ) car.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        car.LocalPosition = start;

        var body = ModelKit.RoadAligned(car);
        body.Tag = model.ModelTag;
        CarModels.BuildBody(body, model);

        car.Add(new BoxCollider(OwnSize(car, CarSize), OwnAxes(car, new Vector3(0, CarSize.Y / 2, 0))));

        // Under the road-aligned body, so the camera looks down the road and its own z is forward
        // (the crash pan moves it that way).
        var cameraObject = ModelKit.Part(body, "RunCamera", CameraOffset.X, CameraOffset.Y, CameraOffset.Z);
        var camera = cameraObject.Add(new Camera { FieldOfView = 62f, LookOffset = new Vector3(0, -16, 120), FarPlane = 2600f });

        car.Add(new DriveCar
        {
            camera = camera,
            destroyer = WorldTemplates.CleanUpZone,
            healthaBar = ctx.HealthBar,
            explosion = WorldTemplates.Explosion,
            lapAnim = lapAnim,
        });
        car.Add(new RunContactWatch { watch = ctx.Watch });
        WorldSetup.EquipCar(ctx, car);
        car.SetActive(active);
        return ctx.AddRoot(car);
    }

    /// <summary>The scene's setup and engine sound, the drive controls and the countdown.</summary>
    private static void BuildRunSystems(RunSceneContext ctx, GameObject yellow, GameObject white, GameObject red)
    {
        var systems = ctx.AddRoot(new GameObject("RunSystems"));
        systems.Add(new SoundSource { Clip = SoundBank.Engine, Loop = true, Volume = 0.45f });
        var data = ctx.Data;
        data.yellowCar = yellow;
        data.whiteCar = white;
        data.redCar = red;
        data.gameOverMenu = ctx.GameOverMenu;
        systems.Add(data);

        var controls = ctx.Controls;
        controls.rend = WorldTemplates.PlayerMissile;
        controls.litExplosion = WorldTemplates.LaunchFlare;
        systems.AddChild(new GameObject("DriveControls")).Add(controls);

        // Not on the countdown display itself: the routine hides that display between numbers.
        systems.AddChild(new GameObject("Countdown")).Add(ctx.Countdown);
    }

    /// <summary>A sun that keeps its place in the sky, and an aiming mark on the road ahead of the car.</summary>
    private static void BuildFollowers(RunSceneContext ctx, Vector3 start)
    {
        var sun = ctx.AddRoot(new GameObject("SunFollower"));
        sun.LocalPosition = start + new Vector3(-420, 380, 1900);
        ModelKit.Sphere(sun, 150, new Rgba(255, 236, 170)).Look = SurfaceLook.Glow;
        sun.Add(new CamFollow());

        // 100 units ahead at the car's x: where a missile fired now will fly through.
        var aim = ctx.AddRoot(new GameObject("AimMarker"));
        aim.LocalPosition = start + new Vector3(0, 0, 100);
        var aimColor = new Rgba(90, 225, 255, 200);
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = ModelKit.Part(aim, side < 0 ? "AimLeft" : "AimRight", side * 3.2f, 0, 0);
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.6f);
            ModelKit.Box(arm, 1.4f, 0.25f, 9f, aimColor, 0, -0.3f, 0).Look = SurfaceLook.Glow;
        }
        aim.Add(new healthBarFollow());
    }

    /// <summary>A vector given in road axes, expressed in the car's own axes.</summary>
    private static Vector3 OwnAxes(GameObject car, Vector3 road) => Vector3.Transform(road, Quaternion.Inverse(car.LocalRotation));

    private static Vector3 OwnSize(GameObject car, Vector3 road) => Vector3.Abs(OwnAxes(car, road));
}
