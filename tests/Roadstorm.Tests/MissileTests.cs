/*
 * Checks the player's warhead, the launch flare and the trigger on the player's car. ShotFixture
 * builds a live run with a box counter, and its Box and Fire put a crate and a warhead in the same
 * lane. A hit shows in two places, the static healthBarCollectionText.collectBox and the diamonds
 * in the preferences, so tests read both. Lifetimes are pinned by stepping to just before and just
 * after the expected frame. The car tests instead move the player along z in small steps, so that
 * contacts happen on the way.
 */
namespace Roadstorm.Tests;

public class MissileTests
{
    private static readonly Vector3 LaunchPoint = new(14, 5.5f, 20);

    private sealed class ShotFixture
    {
        public readonly WorldFixture World = new();
        public readonly TextLabel Label = new();

        /// <summary>
        /// The order matters. The target is stored before the counter's first step, which writes
        /// the label with 0 boxes. The count is set after that step, so the label lags behind until
        /// the next hit, and the run goes live last.
        /// </summary>
        public ShotFixture(int boxesSoFar = 2, int target = 6, int diamonds = 4)
        {
            World.Prefs.SetInt(SavedKeys.Collect, target);
            World.Prefs.SetInt(SavedKeys.Diamond, diamonds);
            World.Add(new healthBarCollectionText { collection = Label }, name: "BoxCounter");
            World.Step();
            healthBarCollectionText.collectBox = boxesSoFar;
            World.GoLive();
        }

        public GameObject Box(float z) => World.Spawn(HazardTemplates.Crate("Box", moving: false, 2), new Vector3(14, 2, z));

        public GameObject Fire() => World.Spawn(WorldTemplates.PlayerMissile, LaunchPoint);
    }

    [Fact]
    public void A_warhead_destroys_a_box_300_units_ahead_counts_it_and_pays_a_diamond()
    {
        var f = new ShotFixture();
        var box = f.Box(LaunchPoint.Z + 300);
        var warhead = f.Fire();
        // The crate's near face is 9 units before its centre: reached after about 0.57 s of flight.
        f.World.Step(33);
        Assert.True(box.IsAlive());
        f.World.Step(4);
        Assert.False(box.IsAlive());
        Assert.False(warhead.IsAlive());
        Assert.Equal(3, healthBarCollectionText.collectBox);
        Assert.Equal(": 3/6", f.Label.Text);
        Assert.Equal(5, f.World.Prefs.GetInt(SavedKeys.Diamond));
        var explosion = f.World.Runtime.FindByName("Explosion");
        Assert.NotNull(explosion);
        // The explosion appears at the x and z of the box, 20 + 300 = 320, but at height 9 instead
        // of the box's 2.
        Assert.Equal(new Vector3(14, 9, 320), explosion!.Position);
    }

    [Fact]
    public void A_box_1200_units_ahead_is_out_of_reach()
    {
        var f = new ShotFixture();
        var box = f.Box(LaunchPoint.Z + 1200);
        var warhead = f.Fire();
        // The warhead lives for about two seconds: 119 steps are 1.98 s and 122 are 2.03 s. It
        // expires more than 150 units short of the box at 1220.
        f.World.Step(119);
        Assert.True(warhead.IsAlive());
        f.World.Step(3);
        Assert.False(warhead.IsAlive());
        Assert.True(warhead.Position.Z < box.Position.Z - 150);
        // Another second passes to show that nothing left behind by the warhead reaches the box
        // later.
        f.World.Step(60);
        Assert.True(box.IsAlive());
        Assert.Equal(2, healthBarCollectionText.collectBox);
    }

    [Theory]
    [InlineData("countdown")]
    [InlineData("won")]
    [InlineData("stopped")]
    public void A_warhead_passes_through_a_box_while_the_run_is_not_live(string state)
    {
        var f = new ShotFixture();
        // The fixture is already live, so each case breaks a single condition and shows that it
        // alone is enough to disarm the warhead.
        switch (state)
        {
            case "countdown": CountDownScript.start2ndScene = false; break;
            case "won": MainLevelUp.gameOverBool = true; break;
            case "stopped": DriveCar.canDrive = false; break;
        }
        var box = f.Box(LaunchPoint.Z + 100);
        var warhead = f.Fire();
        f.World.Step(30);
        Assert.True(box.IsAlive());
        Assert.True(warhead.IsAlive());
        // Being 20 units past the centre rules out a warhead that merely has not arrived yet.
        Assert.True(warhead.Position.Z > box.Position.Z + 20);
        Assert.Equal(2, healthBarCollectionText.collectBox);
        Assert.Equal(4, f.World.Prefs.GetInt(SavedKeys.Diamond));
        Assert.Equal(": 0/6", f.Label.Text);  // still the label of the run start
    }

    [Fact]
    public void A_warhead_flies_on_through_traffic_and_logs_its_flight()
    {
        var f = new ShotFixture();
        var car = f.World.Spawn(HazardTemplates.Sedan("Car", WorldModels.TrafficBlue, HazardTemplates.CarMover.Update, 2), new Vector3(14, 2, 120));
        // Its mover is switched off so that the car stays in the warhead's path at z 120.
        car.Get<Behaviour>()!.Enabled = false;
        var warhead = f.Fire();
        f.World.Step(30);
        Assert.True(car.IsAlive());
        Assert.True(warhead.IsAlive());
        Assert.Contains(LogText.Vector(warhead.Position), f.World.Log.Lines);
    }

    [Fact]
    public void One_warhead_destroys_one_box_even_when_it_meets_two_at_once()
    {
        var f = new ShotFixture();
        var first = f.Box(200);
        // Three units to the side at the same z, this box overlaps the first, so the warhead meets
        // both together. The count may rise just from 2 to 3.
        var second = f.World.Spawn(HazardTemplates.Crate("Box", moving: false, 2), new Vector3(17, 2, 200));
        f.Fire();
        f.World.Step(60);
        Assert.Single(new[] { first, second }, b => !b.IsAlive());
        Assert.Equal(3, healthBarCollectionText.collectBox);
    }

    [Fact]
    public void The_flare_touches_nothing_and_is_gone_after_1_8_seconds()
    {
        var f = new ShotFixture();
        var box = f.Box(300);
        var flare = f.World.Spawn(WorldTemplates.LaunchFlare, new Vector3(14, 8, 130));
        // The flare's 1.8 s are 108 frames; the test looks at 106 and again at 110.
        f.World.Step(106);
        Assert.True(flare.IsAlive());
        f.World.Step(4);
        Assert.False(flare.IsAlive());
        Assert.True(box.IsAlive());
        Assert.Equal(2, healthBarCollectionText.collectBox);
    }

    /// <summary>
    /// Cars 1 and 3 use a model with the same tag and log the same line, while car 2 has its own.
    /// </summary>
    [Theory]
    [InlineData(1, GameTags.Red1Player, "Instantiate from 1")]
    [InlineData(3, GameTags.Red1Player, "Instantiate from 1")]
    [InlineData(2, GameTags.WhitePlayer, "Instantiate from 2 trigger")]
    public void The_car_trigger_uses_the_model_of_the_chosen_car(int carsel, string tag, string line)
    {
        var w = new WorldFixture();
        MenuDataHandler.carsel = carsel;
        var model = w.Player.AddChild(new GameObject("Model", tag));
        // The model is made live before the step, so that the trigger finds it when it starts.
        w.Runtime.Spawn(model);
        WorldSetup.EquipCar(new RunSceneContext(w.Runtime, new List<GameObject>()), w.Player);
        w.Step();
        Assert.Same(model, w.Player.Get<CarTrigger>()!.playerObject);
        Assert.Contains(line, w.Log.Lines);
    }

    [Fact]
    public void Each_barricade_the_car_smashes_leaves_a_wreck_at_the_marker()
    {
        var w = new WorldFixture();
        MenuDataHandler.carsel = 2;
        w.Player.AddChild(new GameObject("Model", GameTags.WhitePlayer));
        w.PlayerAt(0);
        WorldSetup.EquipCar(new RunSceneContext(w.Runtime, new List<GameObject>()), w.Player);
        w.Runtime.Spawn(w.Player.Children[0]);
        w.Spawn(TrafficTemplates.All()[13], new Vector3(14, 10, 200));
        w.Spawn(TrafficTemplates.All()[13], new Vector3(14, 10, 400));
        w.Step();
        var marker = w.Player.FindChild("WreckMarker")!;
        var wrecks = new List<Vector3>();
        // The car passes both barricades in steps of 4. Wrecks are gathered during the drive, so
        // one that disappears before the end still counts, and the position check keeps a wreck
        // seen on several frames from counting twice.
        for (var z = 0f; z <= 500; z += 4)
        {
            w.PlayerAt(z);
            w.Step();
            foreach (var o in w.Runtime.LiveObjects)
                if (o.Name == "BarricadeWreck" && !wrecks.Contains(o.Position)) wrecks.Add(o.Position);
        }
        Assert.Equal(2, wrecks.Count);
        Assert.All(wrecks, p => Assert.Equal(14f, p.X));
        Assert.Equal(["Instantiate at (14.00, 1.50, 202.00)", "Instantiate at (14.00, 1.50, 402.00)"],
            w.Log.Lines.Where(l => l.StartsWith("Instantiate at", StringComparison.Ordinal)));
        // The marker is a child of the car and rides on with it to 500, while the wrecks stay
        // where they were left.
        Assert.Equal(marker.Position.Z, 500 + WorldSetup.WreckMarkerOffset.Z);
    }

    [Fact]
    public void Touching_a_box_logs_the_car_model_position()
    {
        var w = new WorldFixture();
        MenuDataHandler.carsel = 1;
        var model = w.Player.AddChild(new GameObject("Model", GameTags.Red1Player));
        w.Runtime.Spawn(model);
        WorldSetup.EquipCar(new RunSceneContext(w.Runtime, new List<GameObject>()), w.Player);
        w.Spawn(HazardTemplates.Crate("Box", moving: false, 2), new Vector3(14, 2, 100));
        w.Step();
        // The touch comes at z 80, 20 units before the box's centre. The drive continues to 100,
        // so a trigger that logged on every frame of contact would give more than one line.
        for (var z = 0f; z <= 100; z += 4)
        {
            w.PlayerAt(z);
            w.Step();
        }
        // Once, with the model's z at the touch as a plain decimal.
        Assert.Equal(["Car Collide80"], w.Log.Lines.Where(l => l.StartsWith("Car Collide", StringComparison.Ordinal)));
    }
}
