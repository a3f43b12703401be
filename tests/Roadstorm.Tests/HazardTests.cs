/*
 * Puts moving hazards and the road's helper objects into a small world and checks where they
 * stand, or whether they are still alive, after a counted number of frames. Each test builds its
 * own WorldFixture, adds or spawns objects, then steps it. An object's first step both starts it
 * and can move it, so the tests that measure movement take their baseline after that step or count
 * it in. Some conditions are class-level flags which the tests set directly, such as
 * DriveCar.canDrive and Instantiation.canDeleteRoadAfterOver.
 */
namespace Roadstorm.Tests;

public class HazardTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the test rows name a mover by text and this makes
    /// the object. A name not listed throws, which fails the row.
    /// </summary>
    private static Behaviour NewMover(string kind) => kind switch
    {
        nameof(LikeCar1EnemyMove) => new LikeCar1EnemyMove(),
        nameof(LikeCar4EnemyMove) => new LikeCar4EnemyMove(),
        nameof(LikeDestroyMissile) => new LikeDestroyMissile(),
        nameof(BoxMove) => new BoxMove(),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData(nameof(LikeCar1EnemyMove), 4f, 200f)]
    [InlineData(nameof(LikeCar1EnemyMove), 5f, 250f)]
    [InlineData(nameof(LikeCar1EnemyMove), 19f, 250f)]
    [InlineData(nameof(LikeCar1EnemyMove), 20f, 200f)]
    [InlineData(nameof(LikeCar4EnemyMove), 4f, 200f)]
    [InlineData(nameof(LikeCar4EnemyMove), 5f, 250f)]
    [InlineData(nameof(LikeDestroyMissile), 0f, 420f)]
    [InlineData(nameof(LikeDestroyMissile), 4f, 420f)]
    [InlineData(nameof(LikeDestroyMissile), 5f, 475f)]
    [InlineData(nameof(LikeDestroyMissile), 12f, 475f)]
    [InlineData(nameof(LikeDestroyMissile), 13f, 500f)]
    [InlineData(nameof(LikeDestroyMissile), 19f, 500f)]
    [InlineData(nameof(BoxMove), 4f, -200f)]
    [InlineData(nameof(BoxMove), 5f, -250f)]
    public void Movers_cover_their_level_speed_in_one_second_along_their_own_z(string kind, float level, float perSecond)
    {
        // The rows sit on both sides of each level where a speed changes: the first car goes from
        // 200 to 250 at level 5 and back to 200 at level 20, and the missile changes at 5 and 13.
        // The level is stored before the first step because a mover takes its speed when it
        // starts.
        var w = new WorldFixture();
        w.Prefs.SetFloat(SavedKeys.Level, level);
        var mover = w.Add(NewMover(kind), new Vector3(14, 2, 1000));
        w.Step();  // starts, and moves one frame
        var z0 = mover.GameObject.Position.Z;
        // Movers do not wait for the run: they move during the countdown too.
        w.Step(60);
        // Sixty frames make one second, so at 250 a second each frame adds about 4.17. The
        // tolerance takes up the rounding of sixty float additions.
        Assert.Equal(z0 + perSecond, mover.GameObject.Position.Z, 0.05f);
        Assert.Equal(14f, mover.GameObject.Position.X);
    }

    /// <summary>Notes, in its late update, where another object stands; created first, it runs before that object's behaviours.</summary>
    private sealed class LateLook : Behaviour
    {
        public GameObject? watched;
        public float seenZ;

        /// <summary>
        /// NaN equals nothing, so a look with no target could not pass for one that saw an unmoved
        /// object.
        /// </summary>
        public override void LateUpdate() => seenZ = watched?.Position.Z ?? float.NaN;
    }

    [Theory]
    [InlineData(nameof(LikeCar1EnemyMove), true)]
    [InlineData(nameof(LikeCar4EnemyMove), false)]
    [InlineData(nameof(LikeDestroyMissile), true)]
    [InlineData("SpeedOfCarRace1", true)]
    [InlineData("SpeedOfCarRace2", false)]
    [InlineData("SpeedOfCarRace3", false)]
    [InlineData("SpeedOfCarRace4", false)]
    [InlineData("SpeedOfCarRace5", false)]
    public void Each_mover_moves_in_its_own_part_of_the_frame(string kind, bool afterAllUpdates)
    {
        var w = new WorldFixture();
        w.GoLive();
        var look = w.Add(new LateLook());
        Behaviour mover = kind switch
        {
            "SpeedOfCarRace1" => new SpeedOfCarRace1(),
            "SpeedOfCarRace2" => new SpeedOfCarRace2(),
            "SpeedOfCarRace3" => new SpeedOfCarRace3(),
            "SpeedOfCarRace4" => new SpeedOfCarRace4(),
            "SpeedOfCarRace5" => new SpeedOfCarRace5(),
            _ => NewMover(kind),
        };
        look.watched = w.Add(mover, new Vector3(-25, 2, 500)).GameObject;
        w.Step();
        // The mover's place at the end of the first step. If the look still reads this value
        // during the second step, the mover had not yet moved when the look's late update ran; a
        // mover that moves in its update would already be further on.
        var before = look.watched.Position.Z;
        w.Step();
        Assert.True(look.watched.Position.Z > before, "it did not move");
        // Moved in its update, it had moved by the time the earlier object's late update looked.
        Assert.Equal(afterAllUpdates, look.seenZ == before);
    }

    [Fact]
    public void A_mover_keeps_the_speed_of_the_level_it_started_on()
    {
        var w = new WorldFixture();
        w.Prefs.SetFloat(SavedKeys.Level, 4);
        var car = w.Add(new LikeCar4EnemyMove());
        w.Step();
        // A car started at level 5 would have speed 250, so the 200 below can only come from the
        // level read at the start.
        w.Prefs.SetFloat(SavedKeys.Level, 5);
        w.Step();
        Assert.Equal(200f, car.speed);
    }

    [Fact]
    public void A_hostile_missile_template_comes_towards_the_player()
    {
        var w = new WorldFixture();
        var missile = w.Spawn(TrafficTemplates.All()[11], new Vector3(-18, 10, 2000));
        w.Step(61);
        // At 420 a second a frame covers 7 units. The 61 steps are the starting one and a full
        // second, 427 units in all, from 2000 down to 1573. The bare mover in the speed test goes
        // up z, while the template's missile goes down it, towards the player.
        Assert.Equal(2000f - 420f - 7f, missile.Position.Z, 0.05f);
    }

    [Fact]
    public void A_fire_ring_rises_one_and_a_half_units_per_frame()
    {
        var w = new WorldFixture();
        var ring = w.Add(new LikeFireRing(), new Vector3(50, 10, 500));
        w.Step();
        var y = ring.GameObject.Position.Y;
        w.Step();
        Assert.Equal(y + 1.5f, ring.GameObject.Position.Y, 3);
    }

    [Fact]
    public void The_line_marker_sits_ahead_of_the_car_only_while_the_run_is_live()
    {
        var w = new WorldFixture();
        var marker = w.Add(new LineFollow(), new Vector3(0, 0, 0)).GameObject;
        w.PlayerAt(1000, x: 14);
        // Driving is already allowed here, so what holds the marker at the origin is that the run
        // is not live yet.
        DriveCar.canDrive = true;
        w.Step(3);  // countdown: stays put
        Assert.Equal(Vector3.Zero, marker.Position);
        w.GoLive();
        w.Step();
        // The marker takes the car's x, a height of 4 and a place 150 ahead: 1000 + 150 = 1150.
        Assert.Equal(new Vector3(14, 4, 1150), marker.Position);
    }

    [Fact]
    public void The_clean_up_zone_keeps_its_distance_whatever_the_lane()
    {
        var w = new WorldFixture();
        w.PlayerAt(100, x: -50);
        var zone = w.Spawn(WorldTemplates.CleanUpZone, new Vector3(1.4f, 7.7f, 60));
        w.Step();
        Assert.Contains("Deletetion ON!!!!!", w.Log.Lines);
        foreach (var (x, z) in new[] { (-50f, 400f), (14f, 900f), (50f, 5000f) })
        {
            // PlayerAt takes z first, the reverse of the pairs above. The zone ignores x and stays
            // 40 behind, so a car at 900 puts it at 860.
            w.PlayerAt(z, x);
            w.Step();
            Assert.Equal(new Vector3(0, 14.5f, z - 40), zone.Position);
        }
    }

    [Fact]
    public void The_clean_up_zone_removes_boxes_and_hostile_missiles_and_nothing_else()
    {
        var w = new WorldFixture();
        var traffic = TrafficTemplates.All();
        w.PlayerAt(0);
        w.Spawn(WorldTemplates.CleanUpZone, new Vector3(1.4f, 7.7f, -31));
        // In the zone's path: a box, a hostile missile, a traffic car, a barricade, at their placement heights.
        var box = w.Spawn(HazardTemplates.Crate("Box", moving: false, 2), new Vector3(14, 2, 300));
        var highBox = w.Spawn(traffic[10], new Vector3(-50, 10, 320));
        var missile = w.Spawn(HazardTemplates.HostileMissile("Missile", 10), new Vector3(-18, 10, 340));
        var car = w.Spawn(HazardTemplates.Sedan("Car", WorldModels.TrafficBlue, HazardTemplates.CarMover.Update, 2), new Vector3(50, 2, 360));
        var barricade = w.Spawn(traffic[13], new Vector3(14, 10, 380));
        // Left running, the movers could drive out of the zone's path and survive or vanish for
        // the wrong reason. An object with no behaviour is passed over.
        foreach (var o in new[] { box, highBox, missile, car, barricade })
            if (o.Get<Behaviour>() is { } mover) mover.Enabled = false;  // hold them still
        w.Step();
        // The zone trails by 40, so this sweeps it from -40 to 460, past the objects standing
        // between 300 and 380. Moving 5 units a step brings it up to each of them gradually
        // instead of jumping over.
        for (var z = 0f; z <= 500; z += 5)
        {
            w.PlayerAt(z);
            w.Step();
        }
        Assert.False(box.IsAlive());
        Assert.False(highBox.IsAlive());
        Assert.False(missile.IsAlive());
        Assert.True(car.IsAlive());
        Assert.True(barricade.IsAlive());
    }

    [Fact]
    public void No_driving_mover_survives_the_clearing_of_the_road()
    {
        var w = new WorldFixture();
        var movers = new GameObject[]
        {
            w.Spawn(TrafficTemplates.All()[0], new Vector3(14, 2, 2000)),
            w.Spawn(TrafficTemplates.All()[4], new Vector3(50, 2, 2200)),
            w.Spawn(TrafficTemplates.All()[11], new Vector3(-18, 10, 2400)),
        };
        var box = w.Spawn(TrafficTemplates.All()[1], new Vector3(-50, 2, 2600));
        // Ten frames with the flag unset show that the movers do not vanish by themselves, so
        // their removal in the single step after it is set comes from the flag.
        w.Step(10);
        Assert.All(movers, m => Assert.True(m.IsAlive()));
        Instantiation.canDeleteRoadAfterOver = true;
        w.Step();
        Assert.All(movers, m => Assert.False(m.IsAlive()));
        Assert.True(box.IsAlive());  // boxes go with the clean-up zone, a warhead or the scene
    }
}
