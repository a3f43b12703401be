/*
 * Plays runs in this process and checks what ImpactWatch reads out of them: crashes, hits with the
 * health they cost, and destroyed boxes. Watch pairs each Step with one Observe and lets a test
 * act before the step. The events are then held against the game's own class-level values, such as
 * health and the count of boxes. The last test compares the logs of a watched and an unwatched
 * run.
 */
using System.Numerics;
using Roadstorm.Progression;
using Roadstorm.Desktop.Rendering.Effects;
using Roadstorm.Run;

namespace Roadstorm.Desktop.Tests;

[Collection(GameStateCollection.Name)]
public class ImpactWatchTests
{
    private static readonly Template Box = HazardTemplates.Crate("TestBox", moving: false, 2f);

    /// <summary>Steps the run, watching it, until the frame budget runs out; returns every event seen.</summary>
    private static List<RunEvent> Watch(RunSessionFixture f, int frames, ImpactWatch? watch = null, Action<int>? each = null)
    {
        watch ??= new ImpactWatch();
        var seen = new List<RunEvent>();
        for (var i = 0; i < frames; i++)
        {
            // Runs before the step, so input set here counts for this frame, while values read
            // here are what the previous step left.
            each?.Invoke(i);
            f.Session.Step();
            seen.AddRange(watch.Observe(f.Session));
        }
        return seen;
    }

    public static TheoryData<string> CrashCauses => new() { "box", "obstacle", "hostile missile" };

    [Theory]
    [MemberData(nameof(CrashCauses))]
    public void Running_into_something_that_ends_the_run_is_one_crash_at_the_car(string cause)
    {
        var f = new RunSessionFixture().GoLive();
        var watch = new ImpactWatch();
        // The events of this first look are dropped, so the list below holds only what happens
        // once the thing is on the road.
        watch.Observe(f.Session);
        // The last arm takes every other name, so a new entry in CrashCauses needs an arm of its
        // own or it tests the missile.
        var template = cause switch
        {
            "box" => Box,
            "obstacle" => HazardTemplates.Sedan("TestSedan", new Rgba(0, 0, 200), HazardTemplates.CarMover.Update, 2f),
            _ => HazardTemplates.HostileMissile("TestMissile", 10f),
        };
        var thing = f.Ahead(template, 120f, cause == "hostile missile" ? 10f : 2f);
        // The sedan's mover is switched off so that it waits in the car's path; the missile keeps
        // its behaviour.
        if (thing.Get<Behaviour>() is { } mover && cause == "obstacle") mover.Enabled = false;
        long wreckFrame = -1;
        var events = Watch(f, 240, watch, _ =>
        {
            // The callback comes before the next step, so Session.Frame is still the frame that
            // wrecked the car. The test on -1 keeps the first such frame.
            if (wreckFrame < 0 && (DriveCar.camMove || !DriveCar.canDrive)) wreckFrame = f.Session.Frame;
        });

        var crash = Assert.Single(events, e => e.Kind == RunEventKind.Crash);
        Assert.True(wreckFrame > 0, "the car never crashed");
        // Seen right after the frame that wrecked the car, where the car is.
        Assert.Equal(wreckFrame, crash.Frame);
        // The car is read after all 240 frames, so the crash may lie up to 12 ahead of where it
        // ended, but not behind.
        Assert.InRange(crash.Position.Z - f.Car.Position.Z, 0f, 12f);
        Assert.Equal(f.Car.Position.X, crash.Position.X, 2);
        Assert.DoesNotContain(events, e => e.Kind == RunEventKind.BoxDestroyed);
    }

    [Fact]
    public void Steering_into_the_verge_and_barrier_gives_hits_with_the_health_lost_and_no_crash()
    {
        var f = new RunSessionFixture().GoLive();
        var events = Watch(f, 150, each: _ => f.Session.Tilt = 1f);
        var hits = events.Where(e => e.Kind == RunEventKind.Hit).ToList();
        Assert.NotEmpty(hits);
        // The health missing from 100 has to equal the sum of the hits, so no loss goes unreported
        // or is counted twice. A hit of 8 is the 3 and the 5 together.
        Assert.Equal(100f - HealthBarScript.health, hits.Sum(h => h.Damage));
        // The verge costs 3 and the barrier 5; nothing else was hit.
        Assert.All(hits, h => Assert.Contains(h.Damage, new[] { 3f, 5f, 8f }));
        Assert.DoesNotContain(events, e => e.Kind == RunEventKind.Crash);
    }

    [Fact]
    public void A_warhead_that_destroys_a_box_is_a_box_event_where_the_box_stood()
    {
        var f = new RunSessionFixture().GoLive();
        var box = f.Ahead(Box, 500f);
        // Taken before the run, because the box is gone by the time its event is checked.
        var at = box.Position;
        var trails = new MissileTrails();
        var longest = 0;
        var events = Watch(f, 90, each: i =>
        {
            if (i == 0) f.Session.Tap(RunControls.Fire);
            // The trail is measured on every frame, as it may be gone at the end. A longest length
            // of exactly Points shows that it fills up and then stops growing.
            trails.Observe(f.Runtime, f.Session.Frame);
            if (trails.Trails.Count > 0) longest = Math.Max(longest, trails.Trails[0].Count);
        });

        Assert.False(box.IsAlive());
        var burst = Assert.Single(events, e => e.Kind == RunEventKind.BoxDestroyed);
        Assert.Equal(at, burst.Position);
        Assert.Equal(1, healthBarCollectionText.collectBox);
        Assert.DoesNotContain(events, e => e.Kind == RunEventKind.Crash);
        // The warhead left a trail while it flew.
        Assert.Equal(MissileTrails.Points, longest);
    }

    [Fact]
    public void Watching_a_run_leaves_its_log_exactly_as_it_was()
    {
        // Both runs get the same inputs, a shot every 40 frames (23 in 900) and a tilt that
        // follows a sine, so watching is the only difference. The comparison rests on a run
        // repeating itself exactly from the same start.
        static IReadOnlyCollection<string> Run(bool watched)
        {
            var f = new RunSessionFixture(quietWorld: false).GoLive();
            var watch = new ImpactWatch();
            var trails = new MissileTrails();
            for (var i = 0; i < 900; i++)
            {
                if (i % 40 == 0) f.Session.Tap(RunControls.Fire);
                f.Session.Tilt = MathF.Sin(i / 30f);
                f.Session.Step();
                if (!watched) continue;
                watch.Observe(f.Session);
                trails.Observe(f.Runtime, f.Session.Frame);
            }
            return f.Session.LogLines;
        }

        Assert.Equal(Run(watched: false), Run(watched: true));
    }
}
