/*
 * Drives the race spawner and the five rival speed classes through a simulated world, step by
 * step. RaceFixture selects a layout through the saved prefs and hands the spawner marker
 * templates C0 to C6 and I0 to I15, so an object's name tells which template was picked. Spawner
 * tests take one step to place the competitors, then move the player's z to bring on item waves.
 * The speed and counter tests leave the spawner out and let a lone rival drive. Run flags and
 * counters are static on the game classes, so the order in which a test sets them matters.
 */
namespace Roadstorm.Tests;

public class RaceTests
{
    /// <summary>
    /// The factory sets no name on its object; the names the tests read from spawned objects come
    /// from the template.
    /// </summary>
    private static Template[] Markers(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => new Template($"{prefix}{i}", () => new GameObject())).ToArray();

    private sealed class RaceFixture
    {
        public readonly WorldFixture World;
        public readonly EnemyRaceSpawn Spawner;

        public RaceFixture(int layout, int highNumber = 17, params int[] draws)
        {
            // Scripted draws are consumed in order, so a test that passes them depends on how many
            // the spawner takes for each slot and item.
            World = new WorldFixture(draws);
            // Both prefs are written before the spawner joins the world, so it finds the chosen
            // race whenever it reads them.
            World.Prefs.SetInt(SavedKeys.Vesk, 1);
            World.Prefs.SetInt(SavedKeys.Race, layout);
            EnemyRaceSpawn.RandomHighNumber = highNumber;
            EnemyRaceSpawn.addNewEnemyAfter = 180;
            Spawner = World.Add(new EnemyRaceSpawn { enemyCarForNewIdea = Markers("C", 7), boxes = Markers("I", 16) }, name: "RaceSpawner");
        }

        public List<GameObject> Competitors => Spawner.GameObject.Children.Where(c => c.Name.StartsWith('C')).ToList();
        public List<GameObject> Items => Spawner.GameObject.Children.Where(c => c.Name.StartsWith('I')).ToList();
    }

    [Theory]
    [InlineData(0, new[] { "C0" }, new[] { -55f })]
    [InlineData(1, new[] { "C1", "C2" }, new[] { -55f, -25f })]
    [InlineData(2, new[] { "C3", "C4" }, new[] { 25f, 55f })]
    [InlineData(3, new[] { "C5", "C6" }, new[] { -55f, -25f })]
    [InlineData(7, new[] { "C0" }, new[] { -55f })]   // no such layout: plays layout 0
    [InlineData(-1, new[] { "C0" }, new[] { -55f })]
    public void Each_layout_places_its_competitors_on_the_start_line_and_raises_the_flag(int layout, string[] templates, float[] xs)
    {
        var f = new RaceFixture(layout);
        // The flag is static, so this also shows that a new world starts with it down.
        Assert.False(EnemyRaceSpawn.raceSpawn);
        f.World.Step();
        Assert.True(EnemyRaceSpawn.raceSpawn);
        Assert.Equal(templates, f.Competitors.Select(c => c.Name));
        Assert.Equal(xs.Select(x => new Vector3(x, 2, 32)), f.Competitors.Select(c => c.Position));
        Assert.Contains("i am calling from enemycarspawwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwn", f.World.Log.Lines);
        // Two booleans are compared: the line must appear for layouts 0, 7 and -1, which play C0,
        // and must be absent for layouts 1 to 3.
        Assert.Equal(templates[0] == "C0", f.World.Log.Lines.Contains("Competetor ins at race 0(-55.00, 2.00, 32.00)"));
    }

    [Fact]
    public void The_first_wave_is_due_at_z_50_and_places_items_180_apart_from_2450()
    {
        // c = 2, d = 2, e = 4 in layout 0: two items, nothing for slot 2, two items; each item its own z.
        var f = new RaceFixture(0, 17, 2, 3, 1, 5, 2, /* d */ 2, /* e */ 4, 12, 0, 3);
        f.World.Step();
        DriveCar.canDrive = true;  // waves follow the player's z from the start, countdown or not
        f.World.PlayerAt(49);
        f.World.Step();
        Assert.Empty(f.Items);
        f.World.PlayerAt(50);
        f.World.Step();
        // Draws go template first, then lane: 3, 1 is I3 in lane 1 (x -18) and 5, 2 is I5 in lane
        // 2 (x 14). I12 has a single lane in this layout and takes no lane draw, so 0, 3 is I0 in
        // lane 3 (x 50).
        Assert.Equal(new[] { "I3", "I5", "I12", "I0" }, f.Items.Select(i => i.Name));
        Assert.Equal(new[] { 2450f, 2630f, 2810f, 2990f }, f.Items.Select(i => i.Position.Z));
        Assert.Equal(new[] { 2f, 2f, 10f, 10f }, f.Items.Select(i => i.Position.Y));
        Assert.Equal(new[] { -18f, 14f, -50f, 50f }, f.Items.Select(i => i.Position.X));
        Assert.Equal(350f, f.Spawner.a);
    }

    [Fact]
    public void An_empty_slot_takes_no_z()
    {
        // Slots 6 and 7 place nothing. The middle slot, 1, places one item from draws 2, 1: I2 at
        // x -18, on the wave's first z of 2450 although the slot before it was empty.
        var f = new RaceFixture(0, 17, 6, /* d */ 1, 2, 1, /* e */ 7);
        f.World.Step();
        DriveCar.canDrive = true;
        f.World.PlayerAt(50);
        f.World.Step();
        var item = Assert.Single(f.Items);
        Assert.Equal(new Vector3(-18, 2, 2450), item.Position);
    }

    /// <summary>
    /// The competitors' side follows their start line: layout 2 starts them at x 25 and 55, so
    /// their items lie at 14 and 50, while the other layouts start them on the left.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { -18f, 14f, 50f }, new[] { -50f })]
    [InlineData(1, new[] { 14f, 50f }, new[] { -50f, -18f })]
    [InlineData(3, new[] { 14f, 50f }, new[] { -50f, -18f })]
    [InlineData(2, new[] { -50f, -18f }, new[] { 14f, 50f })]
    public void Items_keep_to_their_side_of_the_road(int layout, float[] playerSide, float[] competitorSide)
    {
        var f = new RaceFixture(layout, 7);
        f.World.Step();
        DriveCar.canDrive = true;
        for (var z = 0f; z < 30000; z += 100)
        {
            f.World.PlayerAt(z);
            f.World.Step();
        }
        var items = f.Items;
        // Without this the loop below would pass on an empty list.
        Assert.True(items.Count > 200);
        foreach (var item in items)
        {
            var k = int.Parse(item.Name[1..]);
            Assert.Contains(item.Position.X, k <= 11 ? playerSide : competitorSide);
            Assert.Equal(k is <= 1 or >= 12 ? 10f : 2f, item.Position.Y);
        }
        // Every lane of each side is used.
        Assert.Equal(playerSide.Length + competitorSide.Length, items.Select(i => i.Position.X).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_empty_slot_range_places_no_items(int highNumber)
    {
        var f = new RaceFixture(1, highNumber);
        f.World.Step();
        DriveCar.canDrive = true;
        for (var z = 0f; z < 3000; z += 100)
        {
            f.World.PlayerAt(z);
            f.World.Step();
        }
        // The player has passed several waves by now, so the lack of items comes from the slot
        // range; the two competitors of layout 1 show that the spawner did run.
        Assert.Empty(f.Items);
        Assert.Equal(2, f.Competitors.Count);
    }

    [Fact]
    public void Nothing_is_placed_once_the_run_is_won_or_the_car_stopped()
    {
        var f = new RaceFixture(1, 7);
        f.World.Step();
        // At z 1000 the first wave is long overdue. The stopped car holds it back here; afterwards
        // the car may drive and the won run alone holds it back.
        DriveCar.canDrive = false;
        f.World.PlayerAt(1000);
        f.World.Step(3);
        DriveCar.canDrive = true;
        MainLevelUp.gameOverBool = true;
        f.World.Step(3);
        Assert.Empty(f.Items);
    }

    /// <summary>
    /// Builds one rival without the spawner, on the start line's z of 32 and with a trigger box,
    /// which the road-end test needs for its contacts.
    /// </summary>
    private static (WorldFixture World, GameObject Car) Competitor(Behaviour speedClass)
    {
        var w = new WorldFixture();
        var car = new GameObject("Rival", GameTags.Race);
        car.Add(new BoxCollider(WorldModels.CarSize, new Vector3(0, 3.5f, 0), isTrigger: true));
        car.Add(speedClass);
        w.Spawn(car, new Vector3(-25, 2, 32));
        return (w, car);
    }

    [Theory]
    [InlineData(1, 276f)]
    [InlineData(2, 280f)]
    [InlineData(3, 269f)]
    [InlineData(4, 290f)]
    [InlineData(5, 285f)]
    public void A_competitor_covers_its_speed_in_one_live_second_and_stands_during_the_countdown(int number, float speed)
    {
        var (w, car) = Competitor(NewCompetitor(number));
        // Permission to drive is given before the countdown ends, so the first 60 steps show that
        // it is not enough to move a rival.
        DriveCar.canDrive = true;
        w.Step(60);
        Assert.Equal(32f, car.Position.Z);
        w.GoLive();
        w.Step(60);
        // Sixty steps make one second: number 1 goes from 32 to 32 + 276 = 308.
        Assert.Equal(32f + speed, car.Position.Z, 0.05f);
        Assert.Equal(-25f, car.Position.X);
    }

    /// <summary>
    /// Any number outside 1 to 4 gives the fifth class, so a mistyped case would not fail here.
    /// </summary>
    private static Behaviour NewCompetitor(int number) => number switch
    {
        1 => new SpeedOfCarRace1(), 2 => new SpeedOfCarRace2(), 3 => new SpeedOfCarRace3(),
        4 => new SpeedOfCarRace4(), _ => new SpeedOfCarRace5(),
    };

    private static int[] RaceCounts() =>
        [DriveCar.countRace1, DriveCar.countRace2, DriveCar.countRace3, DriveCar.countRace4, DriveCar.countRace5];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_competitor_counts_each_road_end_once_only_while_live_and_on_its_own_counter(int number)
    {
        var (w, car) = Competitor(NewCompetitor(number));
        var roads = RoadTemplates.All();
        // Roads are 1200 long and centred on their z, so these two end at 600 and 1800.
        w.Spawn(roads[0], new Vector3(0, 1.5f, 0));
        w.Spawn(roads[1], new Vector3(0, 1.5f, 1200));
        w.Step();
        // During the countdown the car is pushed over the first road end: not counted.
        CountDownScript.start2ndScene = false;
        car.Position = new Vector3(-25, 2, 600);
        w.Step(2);
        Assert.Equal(new int[5], RaceCounts());
        // Moved clear of the first road end while still counting down, so that going live cannot
        // count it. Five live seconds then carry even the slowest rival to about 700 + 1345 =
        // 2045, past one more end.
        car.Position = new Vector3(-25, 2, 700);
        w.Step();
        w.GoLive();
        w.Step(60 * 5);  // 269 units a second at the slowest: past the road end at 1800
        Assert.True(car.Position.Z > 1800);
        var expected = new int[5];
        expected[number - 1] = 1;
        Assert.Equal(expected, RaceCounts());
        // Only the first competitor writes its count to the log.
        Assert.Equal(number == 1, w.Log.Lines.Contains(new string('@', 76) + "1"));
    }

    [Fact]
    public void No_race_layout_gives_two_competitors_the_same_speed_class()
    {
        var templates = RaceTemplates.Competitors();
        var classes = templates.Select(t => t.Build().Components.OfType<CompetitorCar>().Single().GetType()).ToArray();
        // Layouts 1, 2 and 3 use these template pairs; template 0 races alone and needs no partner
        // check.
        foreach (var (first, second) in new[] { (1, 2), (3, 4), (5, 6) })
            Assert.NotEqual(classes[first], classes[second]);
        Assert.All(templates, t => Assert.Equal(GameTags.Race, t.Build().Tag));
    }
}
