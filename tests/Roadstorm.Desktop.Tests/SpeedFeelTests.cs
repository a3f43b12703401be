/*
 * Plays scripted runs in a RunSessionFixture, one step at a time, and checks what SpeedFeel,
 * RunFeedback and BoxReach make of them. Order matters: the session steps first, AfterStep then
 * looks at the result, and only after that are cues, warnings, pops or the adjusted view read.
 * Speed and run state are read from static members of DriveCar and GameState, so the class sits in
 * a shared xUnit collection, whose tests do not run in parallel with one another. Frame counts
 * stand for time at 60 steps a second.
 */
using System.Numerics;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Rendering.Feel;
using Roadstorm.Run;
using Roadstorm.World;

namespace Roadstorm.Desktop.Tests;

/// <summary>The feel of speed watching real runs: what it warns of, pops and marks, and that it never touches the run.</summary>
[Collection(GameStateCollection.Name)]
public class SpeedFeelTests
{
    /// <summary>Counts the draws from the game's random stream.</summary>
    private sealed class CountingRandom(IRandomSource inner) : IRandomSource
    {
        public int Draws { get; private set; }

        public int Range(int minInclusive, int maxExclusive)
        {
            // Only counts; the value still comes from the inner source, so wrapping it leaves the
            // run's random sequence unchanged.
            Draws++;
            return inner.Range(minInclusive, maxExclusive);
        }
    }

    /// <summary>Holds the pedal until the car is at top speed.</summary>
    private static RunSessionFixture AtTopSpeed(RunSessionFixture f)
    {
        // The pedal is not released here, so the car is still accelerating in whatever steps the
        // caller takes next.
        f.Session.Press(RunControls.Accelerate);
        Assert.True(f.Session.StepUntil(() => DriveCar.speed >= SpeedFeel.TopSpeed, 600), "the car never reached top speed");
        return f;
    }

    /// <summary>
    /// Taken from the collider rather than the position, so gaps can be measured from the car's
    /// side instead of its centre.
    /// </summary>
    private static Aabb CarBounds(RunSessionFixture f) => f.Car.Get<BoxCollider>()!.WorldBounds;

    [Fact]
    public void Feeling_a_run_leaves_its_log_and_the_random_stream_exactly_as_they_were()
    {
        // Plays the same script with or without the feel. The counter goes in after GoLive, so
        // draws made before that are not in the total.
        static (IReadOnlyCollection<string> Log, int Draws) Run(bool felt)
        {
            var f = new RunSessionFixture(quietWorld: false).GoLive();
            var random = new CountingRandom(f.Runtime.Random);
            f.Runtime.Random = random;
            var feel = new SpeedFeel();
            var batches = Enumerable.Range(0, 6).Select(_ => new InstanceBatch()).ToArray();
            f.Session.Press(RunControls.Accelerate);
            for (var i = 0; i < 1200; i++)
            {
                // Fires on steps 0, 40, 80 and so on, while the sine swings the tilt between -1
                // and 1 about every 188 steps, so the run includes both shooting and steering.
                if (i % 40 == 0) f.Session.Tap(RunControls.Fire);
                f.Session.Tilt = MathF.Sin(i / 30f);
                f.Session.Step();
                if (!felt) continue;
                // Read after the step, so the run's own draws are already counted and any
                // difference further down comes from the feel's calls alone.
                var before = random.Draws;
                feel.AfterStep(f.Session);
                var view = feel.Adjust(ViewCamera.From(SceneRenderer.FindCamera(f.Runtime)), 0.5f);
                feel.Paint(f.Runtime, view, 0.5f, batches);
                feel.TakeCues();
                feel.Light(f.Runtime.Render.Sky);
                Assert.Equal(before, random.Draws);
            }
            return (f.Session.LogLines, random.Draws);
        }

        var plain = Run(felt: false);
        var felt = Run(felt: true);
        Assert.True(plain.Draws > 0, "the run drew nothing at random, so the check proves nothing");
        // The check inside the loop catches a draw made by the feel itself; equal totals and logs
        // also catch a feel that changes the run, and so its later draws.
        Assert.Equal(plain.Draws, felt.Draws);
        Assert.Equal(plain.Log, felt.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_view_widens_with_speed_and_trembles_at_top_speed_only_with_the_players_shake_setting_on(bool shake)
    {
        // Standing at the start through the countdown.
        var f = new RunSessionFixture();
        var feel = new SpeedFeel { PlayerShake = shake };
        var camera = SceneRenderer.FindCamera(f.Runtime);
        f.Session.Step(30);
        feel.AfterStep(f.Session);
        var standing = ViewCamera.From(camera);
        var atRest = feel.Adjust(standing, 1f);
        // The feel is not called while the car speeds up, so it goes straight from a standing car
        // to one at top speed; the 30 skipped steps below give it time to ease.
        AtTopSpeed(f.GoLive());
        var moved = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            f.Session.Step();
            feel.AfterStep(f.Session);
            // The view eases out to its width over the first steps it sees at speed.
            if (i < 30) continue;
            // Both views come from the same camera at the same step, so the distance between them
            // is the feel's doing and not the car's travel.
            var plain = ViewCamera.From(camera);
            var felt = feel.Adjust(plain, 0.5f);
            Assert.True(felt.Camera.FovY > plain.Camera.FovY + 10f, "the view did not widen at top speed");
            moved.Add(Vector3.Distance(felt.Position, plain.Position));
        }

        // Exact equality: at rest the view must be untouched, with the shake setting on or off.
        Assert.Equal(standing.Position, atRest.Position);
        Assert.Equal(standing.Camera.FovY, atRest.Camera.FovY);
        // One distance above 0.05 is enough with shake on, as a tremble may be near its middle on
        // some steps; with it off all 30 samples must be exactly zero.
        if (shake) Assert.Contains(moved, d => d > 0.05f);
        else Assert.All(moved, d => Assert.Equal(0f, d));
        // A tremble, never a lurch that would misplace the road.
        Assert.All(moved, d => Assert.True(d < 0.5f, $"the view moved {d} units"));
    }

    public static TheoryData<float, int, bool> MissileLines => new()
    {
        // Across from the car's centre, the side it is warned on, and whether it is on the car's path.
        { 0f, 0, true },
        { 36f, 1, false },
        { -36f, -1, false },
    };

    [Theory]
    [MemberData(nameof(MissileLines))]
    public void A_hostile_missile_is_warned_of_on_its_side_early_enough_to_dodge_and_alarmed_once_on_the_path(float across, int side, bool onPath)
    {
        var f = AtTopSpeed(new RunSessionFixture().GoLive());
        var feel = new SpeedFeel();
        feel.AfterStep(f.Session);
        f.Ahead(HazardTemplates.HostileMissile("TestMissile", 10f), 2600f, 10f, f.Car.Position.X + across);
        // -1 means not seen yet; the loop stops at the wreck or after 360 steps, six seconds.
        long firstWarning = -1, wreck = -1;
        var alarms = 0;
        // Sets gather the side and path of each warning on each step, so one that changed sides
        // even for a single step would leave two entries and fail.
        var sides = new HashSet<int>();
        var paths = new HashSet<bool>();
        for (var i = 0; i < 360 && wreck < 0; i++)
        {
            f.Session.Step();
            feel.AfterStep(f.Session);
            alarms += feel.TakeCues().NewAlarms;
            foreach (var w in feel.Warnings)
            {
                if (firstWarning < 0) firstWarning = f.Session.Frame;
                sides.Add(w.Side);
                paths.Add(w.OnPath);
            }
            // Either flag counts as the wreck: the camera has been set moving or the car can no
            // longer be driven.
            if (DriveCar.camMove || !DriveCar.canDrive) wreck = f.Session.Frame;
        }

        Assert.True(firstWarning > 0, "no warning was shown");
        Assert.Equal([side], sides);
        Assert.Equal([onPath], paths);
        Assert.Equal(onPath ? 1 : 0, alarms);
        Assert.Equal(onPath, wreck > 0);
        // Two seconds between the first warning and the hit: time to see it and change lanes.
        if (onPath) Assert.True(wreck - firstWarning >= 120, $"warned only {(wreck - firstWarning) / 60f:0.00} s before the hit");
        else Assert.Empty(feel.Warnings);
    }

    /// <summary>
    /// The rows at speed put the limit for a near miss somewhere between gaps of 11 and 20; the
    /// last row has a close gap but too little speed.
    /// </summary>
    public static TheoryData<float, bool, int> Passes => new()
    {
        // Side gap to a standing car, whether the pedal is held (top speed or not), near misses.
        { 6f, true, 1 },
        { 11f, true, 1 },
        { 20f, true, 0 },
        { 6f, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Passing_a_car_within_a_small_gap_at_speed_is_one_near_miss(float gap, bool fast, int misses)
    {
        var f = new RunSessionFixture().GoLive();
        if (fast) AtTopSpeed(f);
        else f.Session.Step(60);
        var feel = new SpeedFeel();
        feel.AfterStep(f.Session);
        var car = CarBounds(f);
        // The sedan is placed by its centre, so half its width is added to make the gap run from
        // side to side.
        var sedan = f.Ahead(HazardTemplates.Sedan("TestSedan", new Rgba(0, 0, 200), HazardTemplates.CarMover.Update, 2f), 300f,
            x: car.Max.X + gap + WorldModels.CarSize.X / 2);
        // Stops the sedan's mover, so it stands still and the closing speed is the car's own.
        sedan.Get<Behaviour>()!.Enabled = false;
        var seen = 0;
        var speedAtPass = 0f;
        var mostPops = 0;
        for (var i = 0; i < 200; i++)
        {
            f.Session.Step();
            feel.AfterStep(f.Session);
            var cues = feel.TakeCues();
            seen += cues.NearMisses;
            mostPops = Math.Max(mostPops, feel.PopsShowing);
            // Zero doubles as "not passed yet", so only the speed at the first step with the sedan
            // level or behind is kept.
            if (speedAtPass == 0f && sedan.Position.Z <= f.Car.Position.Z) speedAtPass = DriveCar.speed;
        }

        Assert.True(speedAtPass > 0f, "the car never passed the other");
        // The comparison binds tighter than ==, so this reads fast == (speed >= MinSpeed) and
        // checks both the fast and the slow rows.
        Assert.True(fast == speedAtPass >= NearMissWatch.MinSpeed, $"passed at {speedAtPass}");
        Assert.True(GameState.RunIsLive, "the pass ended the run");
        Assert.Equal(misses, seen);
        Assert.Equal(misses, mostPops);
        // The pop fades away on its own.
        Assert.Equal(0, feel.PopsShowing);
    }

    [Fact]
    public void Skimming_the_road_edge_at_speed_is_one_near_miss_per_stretch_alongside_it()
    {
        var f = AtTopSpeed(new RunSessionFixture().GoLive());
        var feel = new SpeedFeel();
        var halfWidth = CarBounds(f).Size.X / 2;
        var misses = new List<long>();
        void Drive(float edgeGap, int frames)
        {
            // Sets the car sideways in one jump, its right side edgeGap short of the road's edge,
            // and then lets it run on from there.
            f.Car.Position = f.Car.Position with { X = RoadTemplates.RoadHalfWidth - edgeGap - halfWidth };
            for (var i = 0; i < frames; i++)
            {
                f.Session.Step();
                feel.AfterStep(f.Session);
                if (feel.TakeCues().NearMisses > 0) misses.Add(f.Session.Frame);
            }
        }

        Drive(30f, 30);
        Assert.Empty(misses);
        // Alongside the edge for a second: one skim, not one a frame.
        Drive(4f, 60);
        Assert.Single(misses);
        // Off and back within a second and a half of it counts no more; after a rest it counts again.
        Drive(30f, 10);
        Drive(4f, 30);
        Assert.Single(misses);
        // 100 steps is longer than the second and a half (90 steps) of rest, where the 10 steps
        // before were not.
        Drive(30f, 100);
        Drive(4f, 30);
        Assert.Equal(2, misses.Count);
        Assert.True(GameState.RunIsLive, "the skims ended the run");
    }

    [Fact]
    public void A_skim_that_runs_onto_the_verge_takes_its_pop_back()
    {
        var f = AtTopSpeed(new RunSessionFixture().GoLive());
        // RunFeedback drives its own SpeedFeel and also reports hits, which the test needs to tie
        // the pop's removal to the verge.
        var feedback = new Roadstorm.Desktop.Rendering.Effects.RunFeedback();
        var halfWidth = CarBounds(f).Size.X / 2;
        f.Car.Position = f.Car.Position with { X = RoadTemplates.RoadHalfWidth - 4f - halfWidth };
        f.Session.Step();
        feedback.AfterStep(f.Session);
        Assert.Equal(1, feedback.Feel.PopsShowing);

        // Steered on over the edge: the verge is hit a moment later.
        var hit = false;
        for (var i = 0; i < 20 && !hit; i++)
        {
            f.Session.Tilt = 1f;
            f.Session.Step();
            feedback.AfterStep(f.Session);
            hit = feedback.Recent.Any(e => e.Kind == Roadstorm.Desktop.Rendering.Effects.RunEventKind.Hit);
        }

        // Checked first because pops also fade by themselves; without a hit, an empty count would
        // prove nothing about taking one back.
        Assert.True(hit, "the car never reached the verge");
        Assert.Equal(0, feedback.Feel.PopsShowing);
    }

    public static TheoryData<bool, float> BoxesAroundTheReach => new()
    {
        // A sliding box or a standing one, placed this far past the marker's reach (negative: inside it).
        { false, -25f },
        { false, 40f },
        { true, -25f },
        { true, 40f },
    };

    [Theory]
    [MemberData(nameof(BoxesAroundTheReach))]
    public void A_box_is_marked_reachable_exactly_when_a_missile_fired_now_destroys_it(bool sliding, float pastReach)
    {
        var f = new RunSessionFixture().GoLive();
        f.Session.Step(30);
        var speed = sliding ? LevelSpeeds.Traffic(f.Session.Prefs.GetFloat(SavedKeys.Level)) : 0f;
        var halfDepth = WorldModels.CrateSize.Z / 2;
        // Half the crate's depth is added so that its near face, not its centre, lies pastReach
        // beyond the reach: at -25 the face is 25 units inside it.
        var box = f.Ahead(HazardTemplates.Crate("TestBox", sliding, 2f), BoxReach.Reach(speed) + pastReach + halfDepth);
        f.Session.Step();
        var scan = new RoadScan();
        scan.Look(f.Runtime);
        var hazard = Assert.Single(scan.Hazards, h => h.Kind == HazardKind.Box);
        Assert.Equal(speed, hazard.Speed);
        // Decided before the shot is fired, so the mark is a forecast that the shot then tests.
        var marked = BoxReach.Reachable(hazard, scan.Car) && BoxReach.InLine(hazard, scan.Car);

        f.Session.Tap(RunControls.Fire);
        f.Session.Step(150);

        // The first check ties the mark to where the box was placed, the second to what the
        // missile did; a marker and missile wrong in the same way would still fail the first.
        Assert.Equal(pastReach < 0, marked);
        Assert.Equal(marked, !box.IsAlive());
    }
}
