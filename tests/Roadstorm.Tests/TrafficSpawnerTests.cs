/*
 * Checks where and when EnemyCarSpawn places traffic ahead of the player: distances, rows, lanes,
 * heights, and the cases in which nothing may appear. TrafficFixture builds a small world with a
 * spawner and marker templates; a test makes it live, moves the player with PlayerAt and steps a
 * frame so the spawner can react. Random draws can be scripted as a list that is used up in order,
 * which makes a batch predictable. The row range and spacing are static, so the fixture sets them
 * each time.
 */
namespace Roadstorm.Tests;

public class TrafficSpawnerTests
{
    /// <summary>
    /// Each copy keeps its template's name, so "T0" on a placed object tells which template was
    /// drawn.
    /// </summary>
    private static Template[] Markers(int count) =>
        Enumerable.Range(0, count).Select(i => new Template($"T{i}", () => new GameObject())).ToArray();

    private sealed class TrafficFixture
    {
        public readonly WorldFixture World;
        public readonly EnemyCarSpawn Spawner;

        public TrafficFixture(int highNumber, params int[] draws)
        {
            World = new WorldFixture(draws);
            EnemyCarSpawn.RandomHighNumber = highNumber;
            EnemyCarSpawn.addNewEnemyAfter = 180;
            Spawner = World.Add(new EnemyCarSpawn { enemyCar = Markers(14) }, name: "TrafficSpawner");
            World.Step();
        }

        public IReadOnlyList<GameObject> Placed => Spawner.GameObject.Children;
        /// <summary>
        /// Row draws are recognised by their bounds, which keeps the template and lane draws out of
        /// the count.
        /// </summary>
        public int RowDraws => World.Random.Requests.Count(r => r == (EnemyCarSpawn.RandomLowNumber, EnemyCarSpawn.RandomHighNumber));
    }

    [Fact]
    public void The_first_batch_is_due_at_z_50_and_fills_rows_from_2450()
    {
        // c = 1: one copy of template 0 in lane 1; d and e draw empty values.
        var f = new TrafficFixture(19, 1, 0, 1, 7, 7);
        f.World.GoLive();
        f.World.PlayerAt(49);
        f.World.Step();
        Assert.Empty(f.Placed);
        Assert.Equal(0, f.RowDraws);

        f.World.PlayerAt(50);
        f.World.Step();
        var copy = Assert.Single(f.Placed);
        Assert.Equal("T0", copy.Name);
        // Lane 1 is x = -18, and the row lies 2400 ahead of the player's 50.
        Assert.Equal(new Vector3(-18, 2, 2450), copy.Position);
        Assert.Equal(350f, f.Spawner.a);
        Assert.Contains("instantiate enemy : (-18.00, 2.00, 2450.00) playyyer: (14.00, 2.00, 50.00)", f.World.Log.Lines);
    }

    [Fact]
    public void A_jump_places_one_batch_per_frame()
    {
        var f = new TrafficFixture(19);
        f.World.GoLive();
        f.World.PlayerAt(40);
        f.World.Step();
        f.World.PlayerAt(700);
        var dueAfterEachFrame = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            f.World.Step();
            dueAfterEachFrame.Add(f.Spawner.a);
        }
        // At 700 the batches due at 50, 350 and 650 are all waiting. They are worked off one per
        // frame, and the fourth frame finds nothing due. Three batches of three rows give the 9
        // row draws.
        Assert.Equal(new[] { 350f, 650f, 950f, 950f }, dueAfterEachFrame);
        Assert.Equal(9, f.RowDraws);
    }

    /// <summary>
    /// In these cases 1, 3 and 5 place one copy, 2 and 4 a pair, and 6 nothing. A pair value that
    /// an earlier row of the batch already drew also leaves its row empty, as with 2, 2, 4 in the
    /// first case. An empty row takes up no distance: there the last pair still lands at 2450 + 180
    /// = 2630.
    /// </summary>
    [Theory]
    // Draws: row value, then per copy its template and lane (a lane is redrawn if it equals the last).
    [InlineData(new[] { 2, 0, 1, 0, 2, /* d */ 2, /* e */ 4, 0, 3, 0, 1 }, new[] { 2450f, 2450f, 2630f, 2630f })]
    [InlineData(new[] { 6, /* d */ 1, 0, 1, /* e */ 6 }, new[] { 2450f })]
    [InlineData(new[] { 1, 0, 1, /* d */ 3, 0, 2, /* e */ 5, 0, 3 }, new[] { 2450f, 2630f, 2810f })]
    [InlineData(new[] { 4, 0, 1, 0, 2, /* d */ 2, 0, 3, 0, 1, /* e */ 4 }, new[] { 2450f, 2450f, 2630f, 2630f })]
    [InlineData(new[] { 2, 0, 1, 0, 2, /* d */ 4, 0, 3, 0, 1, /* e */ 2 }, new[] { 2450f, 2450f, 2630f, 2630f })]
    public void Row_values_decide_singles_pairs_and_empty_rows(int[] draws, float[] expectedZ)
    {
        var f = new TrafficFixture(19, draws);
        f.World.GoLive();
        f.World.PlayerAt(50);
        f.World.Step();
        Assert.Equal(expectedZ, f.Placed.Select(p => p.Position.Z));
        // With no scripted draw left over, the empty rows cannot have skipped a template or lane
        // draw that was meant for them.
        Assert.Equal(0, f.World.Random.Remaining);
    }

    /// <summary>
    /// The cases 9 and 10 mark the border between the two heights; 0 and 13 are the ends of the
    /// template array.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(9, 2f)]
    [InlineData(10, 10f)]
    [InlineData(13, 10f)]
    public void Cars_are_placed_at_height_2_and_other_objects_at_height_10(int template, float height)
    {
        var f = new TrafficFixture(19, 1, template, 2, 7, 7);
        f.World.GoLive();
        f.World.PlayerAt(50);
        f.World.Step();
        var copy = Assert.Single(f.Placed);
        Assert.Equal($"T{template}", copy.Name);
        Assert.Equal(height, copy.Position.Y);
    }

    [Fact]
    public void Consecutive_placements_never_share_a_lane_and_the_first_is_not_lane_0()
    {
        // Dense traffic with free draws over a long drive: pairs, rows and batches all follow each other.
        var f = new TrafficFixture(7);
        f.World.GoLive();
        for (var z = 0f; z < 30000; z += 100)
        {
            f.World.PlayerAt(z);
            f.World.Step();
        }
        var lanes = f.Placed.Select(p => p.Position.X).ToList();
        // Guards against an empty pass: with few or no cars the lane checks below would prove
        // little.
        Assert.True(lanes.Count > 200);
        Assert.NotEqual(-50f, lanes[0]);
        for (var i = 1; i < lanes.Count; i++) Assert.NotEqual(lanes[i - 1], lanes[i]);
        Assert.All(lanes, x => Assert.Contains(x, new[] { -50f, -18f, 14f, 50f }));
    }

    [Theory]
    [InlineData(true, false)]  // a race run
    [InlineData(false, true)]  // the countdown
    public void Nothing_is_placed_in_a_race_run_or_during_the_countdown(bool race, bool countdown)
    {
        var f = new TrafficFixture(7);
        f.World.GoLive();
        if (race) f.World.Prefs.SetInt(SavedKeys.Vesk, 1);
        if (countdown) CountDownScript.start2ndScene = false;
        // Far beyond the first batch's distance of 50, so only the race or the countdown can be
        // holding the traffic back.
        f.World.PlayerAt(5000);
        f.World.Step(5);
        Assert.Empty(f.Placed);
        Assert.Equal(50f, f.Spawner.a);
    }

    [Theory]
    [InlineData(0)]  // a run scene started without a briefing
    [InlineData(1)]  // bound equal to the lower bound
    public void An_empty_row_range_leaves_every_slot_empty(int highNumber)
    {
        var f = new TrafficFixture(highNumber);
        f.World.GoLive();
        for (var z = 0f; z < 3000; z += 100)
        {
            f.World.PlayerAt(z);
            f.World.Step();
        }
        Assert.Empty(f.Placed);
        Assert.Equal(0, f.RowDraws);
        // Batches still come due and pass without placing anything: ten of them, from 50 to 2750,
        // lead to 50 + 10 * 300 = 3050.
        Assert.Equal(3050f, f.Spawner.a);
    }
}
