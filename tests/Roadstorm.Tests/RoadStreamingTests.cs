/*
 * Drives the road streamer in a small scene of its own and checks where segments appear and
 * disappear. The fixture resets the static game state, boots a scene with a streamer and a player,
 * and steps once so that the starting road exists. Tests then set the live flags, place the cars
 * by hand and step, reading the road back as the Z positions of its segments. Segments lie 1200
 * apart, and both the creation and the removal mark move on by the same 1200.
 */
namespace Roadstorm.Tests;

public class RoadStreamingTests
{
    /// <summary>The streamer with a stand-in player and, for races, a stand-in competitor.</summary>
    private sealed class RoadFixture
    {
        public readonly GameRuntime Runtime;
        public readonly GameObject Player;
        public readonly GameObject Rival;
        /// <summary>
        /// Hands out the listed draws in order and keeps the bounds asked for in Requests, so a
        /// test can check both the choice and its range.
        /// </summary>
        public readonly ScriptedRandom Random;
        public readonly MemoryLogSink Log = new();

        public RoadFixture(bool race = false, params int[] draws)
        {
            // The flags that steer streaming are static and outlive a fixture, so they are cleared
            // before the scene is built.
            GameState.ResetAll();
            Random = new ScriptedRandom(new SeededRandom(3), draws);
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(SavedKeys.Vesk, race ? 1 : 0);
            Runtime = new GameRuntime(prefs, Random);
            Runtime.Log.AddSink(Log);
            Player = new GameObject("Player", GameTags.Player);
            Rival = new GameObject("Rival", GameTags.Race);
            var player = Player;
            var rival = Rival;
            Runtime.Scenes.Register(0, "Road", (_, roots) =>
            {
                var streamer = new GameObject("RoadStreamer");
                streamer.Add(new Instantiation { roads = RoadTemplates.All(), skies = SkyLooks.All });
                roots.Add(streamer);
                roots.Add(player);
                if (race) roots.Add(rival);
            });
            Runtime.Boot(0);
            // Tests count from the state after this frame, with two segments already placed at 0
            // and 1200.
            Runtime.Step();
        }

        /// <summary>
        /// The instance is static, so this reads the current streamer, whichever fixture built it;
        /// work with one fixture at a time.
        /// </summary>
        public Instantiation Streamer => Instantiation.instance!;
        /// <summary>
        /// Copies the positions in list order, oldest segment first, so an earlier result does not
        /// change when the road does.
        /// </summary>
        public float[] SegmentZ => Streamer.activeRoads.Select(r => r.Position.Z).ToArray();

        /// <summary>
        /// Streaming waits for the drive flag and the end of the countdown; the spawn flag matters
        /// in a race, where the competitors must be placed first.
        /// </summary>
        public void GoLive()
        {
            DriveCar.canDrive = true;
            CountDownScript.start2ndScene = true;
            EnemyRaceSpawn.raceSpawn = true;
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++) Runtime.Step();
        }

        /// <summary>
        /// Streaming depends on distance down the road, so x and y stay fixed and tests vary z
        /// alone.
        /// </summary>
        public void PlayerAt(float z) => Player.Position = new Vector3(14, 2, z);
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 3, 4, 5 })]
    public void Start_places_two_segments_of_one_family_and_picks_a_sky(int family, int[] familyTemplates)
    {
        // Draws: sky 4, family, then the two template picks.
        var f = new RoadFixture(false, 4, family, familyTemplates[2], familyTemplates[0]);
        // The second pick is the family's first template, yet it lies further on: position follows
        // the order of drawing, not the template number.
        Assert.Equal(new[] { 0f, 1200f }, f.SegmentZ);
        // Two segments of 1200 are down, so the next one belongs at 2 x 1200 = 2400.
        Assert.Equal(2400, f.Streamer.spawnZ);
        Assert.Same(SkyLooks.All[4], f.Runtime.Render.Sky);
        Assert.Equal((0, 5), f.Random.Requests[0]);
        Assert.Equal((0, 2), f.Random.Requests[1]);
        // The upper bound is exclusive: family 1 asks for (3, 6) and can get 3, 4 or 5, so a pick
        // cannot stray into the other family.
        Assert.All(f.Random.Requests.Skip(2), r => Assert.Equal((familyTemplates[0], familyTemplates[0] + 3), r));
        Assert.All(f.Streamer.activeRoads, r => Assert.Equal(new Vector3(0, 1.5f, r.Position.Z), r.Position));
        Assert.Equal(new[] { $"Road{(family == 0 ? "Countryside" : "DesertTown")}3", $"Road{(family == 0 ? "Countryside" : "DesertTown")}1" },
            f.Streamer.activeRoads.Select(r => r.Name));
    }

    [Fact]
    public void Segments_come_and_go_at_the_documented_points_of_a_level_run()
    {
        var f = new RoadFixture();
        f.GoLive();
        // The first creation mark is 300 and is inclusive: 299.9 leaves two segments, 300 adds the
        // third.
        f.PlayerAt(299.9f);
        f.Step();
        Assert.Equal(2, f.SegmentZ.Length);

        f.PlayerAt(300);
        f.Step();
        Assert.Equal(new[] { 0f, 1200f, 2400f }, f.SegmentZ);

        // At 1500 the fourth segment is created and the first removed in the same frame.
        f.PlayerAt(1500);
        f.Step();
        Assert.Equal(new[] { 1200f, 2400f, 3600f }, f.SegmentZ);
        // Both marks now stand at 2700: creation went 300, 1500, 2700, and removal went 1500,
        // 2700.
        Assert.Equal(2700f, f.Streamer.nextRoadSpawn);
        Assert.Equal(2700f, f.Streamer.deleteRoad);
    }

    [Fact]
    public void A_jump_creates_at_most_one_segment_per_frame()
    {
        var f = new RoadFixture();
        f.GoLive();
        // 2400 is past the creation marks 300 and 1500 and the removal mark 1500, so two segments
        // are owed but one is due for removal.
        f.PlayerAt(2400);
        f.Step();
        // The first frame adds 2400 and drops 0. The second adds 3600 and drops nothing, as the
        // removal mark is now 2700.
        Assert.Equal(new[] { 1200f, 2400f }, f.SegmentZ);
        f.Step();
        Assert.Equal(new[] { 2400f, 3600f }, f.SegmentZ.Skip(1).ToArray());
        Assert.Equal(3, f.SegmentZ.Length);
    }

    [Fact]
    public void Nothing_streams_during_the_countdown()
    {
        var f = new RoadFixture();
        // Driving is allowed but the countdown flag stays off, so even a position of 5000, far
        // past several marks, must add nothing.
        DriveCar.canDrive = true;
        f.PlayerAt(5000);
        f.Step(10);
        Assert.Equal(new[] { 0f, 1200f }, f.SegmentZ);
    }

    [Theory]
    [InlineData(1000f, 1000f, "Rival")]   // a tie makes the competitor the leader
    [InlineData(1000.5f, 1000f, "Player")]
    [InlineData(200f, 900f, "Rival")]
    public void In_a_race_the_car_ahead_leads(float playerZ, float rivalZ, string leader)
    {
        var f = new RoadFixture(race: true);
        f.GoLive();
        f.PlayerAt(playerZ);
        f.Rival.Position = new Vector3(-55, 2, rivalZ);
        f.Step();
        // playerObject holds the leader and playerObjectLate the trailing car; the two swap as the
        // cars pass each other.
        Assert.Equal(leader, f.Streamer.playerObject!.Name);
        Assert.NotEqual(leader, f.Streamer.playerObjectLate!.Name);
        Assert.Contains("True", f.Log.Lines);
    }

    [Fact]
    public void In_a_race_segments_stay_until_the_trailing_car_has_passed()
    {
        var f = new RoadFixture(race: true);
        f.GoLive();
        f.Rival.Position = new Vector3(-55, 2, 32);
        // Visits the marks 300, 1500, 2700 and 3900 with a frame for each, since a frame adds at
        // most one segment: 2 + 4 = 6.
        for (var z = 300f; z <= 3900; z += 1200)
        {
            f.PlayerAt(z);
            f.Step();
        }
        Assert.Equal(new[] { 0f, 1200f, 2400f, 3600f, 4800f, 6000f }, f.SegmentZ);
        // The trailing car reaches the first removal mark while the leader stays short of its next
        // creation mark, 5100, so the one change is the loss of segment 0.
        f.Rival.Position = new Vector3(-55, 2, 1500);
        f.Step();
        Assert.Equal(1200f, f.SegmentZ[0]);
    }

    [Fact]
    public void A_race_waits_for_its_competitors_to_be_placed()
    {
        var f = new RoadFixture(race: true);
        f.GoLive();
        // GoLive has just set this flag, so it is withdrawn afterwards; 700 is past the mark at
        // 300 and would otherwise add a segment.
        EnemyRaceSpawn.raceSpawn = false;
        f.PlayerAt(700);
        f.Step();
        Assert.Equal(2, f.SegmentZ.Length);
    }

    [Fact]
    public void Clearing_takes_one_segment_per_frame_and_clears_the_flag_when_the_road_is_empty()
    {
        var f = new RoadFixture();
        f.GoLive();
        f.PlayerAt(300);
        f.Step();
        Assert.Equal(3, f.SegmentZ.Length);

        DriveCar.canDrive = false;
        Instantiation.canDeleteRoadAfterOver = true;
        f.Step();
        Assert.Equal(2, f.SegmentZ.Length);
        f.Step(2);
        // The frame that removes the last segment leaves the flag set. It is the next frame,
        // finding the road empty, that clears it, so three segments take four frames.
        Assert.Empty(f.SegmentZ);
        Assert.True(Instantiation.canDeleteRoadAfterOver);
        f.Step();
        Assert.False(Instantiation.canDeleteRoadAfterOver);
        // The segments must leave the scene as well as the streamer's list; the parent check keeps
        // unrelated objects out of the search.
        Assert.DoesNotContain(f.Runtime.LiveObjects, o => o.Name.StartsWith("Road", StringComparison.Ordinal) && o.Name != "RoadStreamer" && o.Parent?.Name == "RoadStreamer");
    }

    [Fact]
    public void Every_segment_of_a_run_comes_from_the_family_drawn_at_start()
    {
        // The script covers sky 0 and family 1 and no template picks, so the family must hold
        // without help from scripted choices.
        var f = new RoadFixture(false, 0, 1);
        f.GoLive();
        for (var z = 300f; z < 30000; z += 1200)
        {
            f.PlayerAt(z);
            f.Step();
        }
        Assert.All(f.Streamer.activeRoads, r => Assert.StartsWith("RoadDesertTown", r.Name));
        // 25 marks add 25 segments and 24 of them also remove one: 2 + 25 - 24 = 3.
        Assert.Equal(3, f.SegmentZ.Length);
    }

    [Fact]
    public void StopAllUi_hides_the_seven_run_display_panels()
    {
        var f = new RoadFixture();
        var panels = Enumerable.Range(0, 7).Select(i => new GameObject($"Panel{i}")).ToArray();
        var s = f.Streamer;
        (s.lightyScreenUi, s.collectionUi, s.roadUi, s.healthUi, s.timeUi, s.mute, s.missileUi) =
            (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5], panels[6]);
        s.StopAllUi();
        Assert.All(panels, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void A_second_streamer_in_the_scene_removes_itself()
    {
        var f = new RoadFixture();
        var first = f.Streamer;
        // The duplicate arrives after the first streamer has claimed the static instance, and the
        // step gives it a frame in which to remove itself.
        var duplicate = f.Runtime.Spawn(new GameObject("Duplicate"));
        duplicate.Add(new Instantiation { roads = RoadTemplates.All(), skies = SkyLooks.All });
        f.Step();
        Assert.Same(first, Instantiation.instance);
        Assert.False(duplicate.IsAlive());
    }
}
