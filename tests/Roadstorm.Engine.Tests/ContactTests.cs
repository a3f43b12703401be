/*
 * Tests which box pairs the engine reports as touching, how often, and to whom. Boxes built by
 * TestWorld carry a Probe, which records contacts in its own lists and in a shared journal, and
 * whose hooks move or destroy objects during a frame. A contact is judged on the sweep from a
 * box's previous place to its present one, and is reported when it begins, not while it lasts. The
 * last test compares the engine with a plain all-pairs model kept in step with it frame by frame.
 */
using System.Numerics;

namespace Roadstorm.Engine.Tests;

public class ContactTests
{
    [Fact]
    public void FastBoxThroughThinTriggerBeginsOnceOnBothObjects()
    {
        var journal = new List<string>();
        Probe missile = null!, gate = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.Box(journal, "Missile", new(0, 0, -30), new(1, 1, 1), out missile));
            // The missile stands at -30, -10, 10 and so on, never inside the gate's -0.5 to 0.5.
            // Only the sweep from -10 to 10 crosses it, so a test of resting places alone would
            // miss the hit.
            missile.OnUpdate = p => p.GameObject.Translate(new Vector3(0, 0, 20));
            roots.Add(TestWorld.Box(journal, "Gate", new(0, 0, 0), new(10, 10, 1), out gate, trigger: true, isStatic: true));
        });

        runtime.Steps(8);

        Assert.Equal(["Gate"], missile.Triggers.Select(o => o.Name));
        Assert.Equal(["Missile"], gate.Triggers.Select(o => o.Name));
        Assert.Empty(missile.Collisions);
    }

    // x position of the mover in each frame; the trigger sits at x = 0 and the far place is x = 50.
    [Theory]
    [InlineData(new float[] { 50, 0, 0, 0, 0 }, 1)]
    [InlineData(new float[] { 50, 0, 0, 50, 50, 0 }, 2)]
    [InlineData(new float[] { 50, 0, 50, 0, 50, 0 }, 1)] // the sweeps never leave the trigger
    [InlineData(new float[] { 50, 50, 50 }, 0)]
    public void PairBeginsAgainOnlyAfterSeparating(float[] xs, int begins)
    {
        var journal = new List<string>();
        Probe mover = null!;
        var frame = 0;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.Box(journal, "Mover", new(xs[0], 0, 0), new(1, 1, 1), out mover, trigger: true));
            roots.Add(TestWorld.Box(journal, "Zone", new(0, 0, 0), new(2, 2, 2), out _, trigger: true, isStatic: true));
            // The last step raises frame to xs.Length, one past the end, so the index is held at
            // the final entry.
            mover.OnLateUpdate = p => p.GameObject.Position = new Vector3(xs[Math.Min(++frame, xs.Length - 1)], 0, 0);
        });

        runtime.Steps(xs.Length);

        Assert.Equal(begins, mover.Triggers.Count);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]   // deeper than half the barrier in one frame
    [InlineData(10f)]  // clean through the barrier in one frame
    public void SolidSteeredIntoBarrierStaysOnItsSideAndCollidesOnce(float sideStepPerFrame)
    {
        var journal = new List<string>();
        Probe car = null!, barrier = null!;
        // The update hook captures this variable, not its value, so assigning it between steps
        // changes the steering of the running car.
        var steer = sideStepPerFrame;
        var maxRightEdge = float.MinValue;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.Box(journal, "Car", new(0, 0, 0), new(2, 1, 4), out car));
            roots.Add(TestWorld.Box(journal, "Barrier", new(5, 0, 100), new(1, 2, 400), out barrier, isStatic: true));
            car.OnUpdate = p =>
            {
                // Where the contact phase left the car, before this frame's steering.
                maxRightEdge = MathF.Max(maxRightEdge, p.GameObject.Get<BoxCollider>()!.WorldBounds.Max.X);
                p.GameObject.Translate(new Vector3(steer, 0, 1));
            };
        });

        runtime.Steps(20);

        // The barrier is 1 wide and centred on x = 5, so its near face is at 4.5. At 10 a frame
        // the car would land at 9 to 11, wholly past it, and must still be put back on the side it
        // came from.
        Assert.True(maxRightEdge <= 4.5f + 1e-3f, $"the car got to x = {maxRightEdge}");
        Assert.Equal(["Barrier"], car.Collisions.Select(o => o.Name));
        Assert.Equal(["Car"], barrier.Collisions.Select(o => o.Name));

        // Steer away until clear, then back in: a second begin.
        steer = -1f;
        // Five steps at -1 open a gap of 5. Even the slowest case wins that back, since 15 steps
        // at 0.5 cover 7.5.
        runtime.Steps(5);
        steer = sideStepPerFrame;
        runtime.Steps(15);
        Assert.Equal(2, car.Collisions.Count);
        Assert.Empty(car.Triggers);
    }

    [Theory]
    [InlineData(false, true, true, "Trigger")]
    [InlineData(true, false, true, "Trigger")]
    [InlineData(true, true, false, "Trigger")]
    [InlineData(false, false, false, "Collision")]
    [InlineData(false, false, true, "Collision")]
    public void ContactIsATriggerContactWhenEitherBoxIsATrigger(bool moverTrigger, bool otherTrigger, bool otherStatic, string kind)
    {
        var journal = new List<string>();
        Probe mover = null!;
        var furthestZ = float.MinValue;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.Box(journal, "Mover", new(0, 0, -3), new(1, 1, 1), out mover, trigger: moverTrigger));
            mover.OnUpdate = p =>
            {
                // Read before the move, so it sees where the previous frame left the box.
                // Unhindered, six steps read -3 up to 2; a box held back by the other's face at
                // -0.5 gets no further than about -1.
                furthestZ = MathF.Max(furthestZ, p.GameObject.Position.Z);
                p.GameObject.Translate(new Vector3(0, 0, 1));
            };
            roots.Add(TestWorld.Box(journal, "Other", new(0, 0, 0), new(4, 4, 1), out _, trigger: otherTrigger, isStatic: otherStatic));
        });

        runtime.Steps(6);

        // Contact entries have the form "Mover.Trigger:Other". The colon separates them from phase
        // entries such as "Mover.Update", and the single expected item also proves that the
        // contact was reported once.
        Assert.Equal(["Mover." + kind + ":Other"], journal.Where(e => e.StartsWith("Mover.", StringComparison.Ordinal) && e.Contains(':')));
        Assert.Equal(["Other." + kind + ":Mover"], journal.Where(e => e.StartsWith("Other.", StringComparison.Ordinal) && e.Contains(':')));
        // Only a solid entering a static solid is held back.
        var pushed = kind == "Collision" && otherStatic;
        Assert.Equal(pushed, furthestZ < 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PickupThatDestroysItselfOnContactIsStillReportedToTheCar(bool carComesFromBehind)
    {
        var journal = new List<string>();
        Probe car = null!, pickup = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            // Which side it comes from decides which of the two is told first.
            var direction = carComesFromBehind ? 1f : -1f;
            roots.Add(TestWorld.Box(journal, "Car", new(0, 0, -2 * direction), new(1, 1, 1), out car));
            roots.Add(TestWorld.Box(journal, "Pickup", new(0, 0, 0), new(1, 1, 1), out pickup, trigger: true, isStatic: true));
            // Destruction takes effect at the end of the frame, so the car must be told of the
            // contact even when the pickup's own callback has run first.
            pickup.OnContact = (p, _) => p.Runtime.Destroy(p.GameObject);
            car.OnUpdate = p => p.GameObject.Translate(new Vector3(0, 0, direction));
        });

        runtime.Steps(5);

        Assert.Equal(["Pickup"], car.Triggers.Select(o => o.Name));
        Assert.Single(pickup.Triggers);
        Assert.False(pickup.IsAlive());
    }

    [Fact]
    public void ObjectDestroyedEarlierInTheFrameTakesNoPartInContacts()
    {
        var journal = new List<string>();
        Probe car = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            roots.Add(TestWorld.Box(journal, "Car", new(0, 0, 0), new(1, 1, 1), out car));
            roots.Add(TestWorld.Box(journal, "Mine", new(0, 0, 0), new(1, 1, 1), out var mine, trigger: true));
            // Start runs before contacts in the same frame. The mine still exists until the frame
            // ends, so the contact phase has to leave out objects already marked for destruction.
            mine.OnStart = p => p.Runtime.Destroy(p.GameObject);
        });

        runtime.Steps(3);

        Assert.Empty(car.Triggers);
        Assert.Equal(1, runtime.Contacts.ColliderCount);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void BroadPhaseFindsTheSameBeginsAsTestingEveryPair(ulong seed)
    {
        // Boxes overtake each other along z, jump about and go on and off: the kept z order must
        // never hide a pair. The check below is the plain all-pairs sweep.
        const int count = 24;
        // One generator feeds the layout, the speeds and the later jumps, so a seed replays the
        // same run only while the order of the draws stays the same.
        var random = new SeededRandom(seed);
        var journal = new List<string>();
        var boxes = new GameObject[count];
        var runtime = TestWorld.Boot(roots =>
        {
            for (var i = 0; i < count; i++)
                roots.Add(boxes[i] = TestWorld.Box(journal, $"B{i:00}", new(random.Range(-3, 4), 0, random.Range(0, 200)),
                    new(1 + random.Range(0, 3), 1, 1 + random.Range(0, 4)), out _, trigger: true));
        });
        var speeds = Enumerable.Range(0, count).Select(_ => random.Range(-6, 7)).ToArray();
        var previous = new Aabb?[count];
        var touching = new HashSet<(int, int)>();

        for (var frame = 0; frame < 120; frame++)
        {
            // What the contact phase of the next frame should find.
            var now = new Aabb?[count];
            for (var i = 0; i < count; i++)
                now[i] = boxes[i].ActiveInHierarchy ? boxes[i].Get<BoxCollider>()!.WorldBounds : null;
            var touchingNow = new HashSet<(int, int)>();
            for (var i = 0; i < count; i++)
            for (var j = i + 1; j < count; j++)
            {
                if (now[i] is not { } a || now[j] is not { } b) continue;
                var sa = previous[i] is { } pa ? Aabb.Union(pa, a) : a;
                var sb = previous[j] is { } pb ? Aabb.Union(pb, b) : b;
                if (sa.Overlaps(sb)) touchingNow.Add((i, j));
            }
            // Only pairs absent from the last frame's set count as begins. This is worked out
            // before the step, which is sound because nothing moves these trigger boxes during it.
            var expected = touchingNow.Except(touching).Select(p => $"B{p.Item1:00}.Trigger:B{p.Item2:00}").Order().ToList();
            touching = touchingNow;
            previous = now;

            // Both boxes of a pair journal the contact. Keeping the entry whose own name sorts
            // first, such as "B03.Trigger:B07", leaves one per pair and matches i < j in the
            // model. Sorting both lists takes reporting order out of the comparison.
            var reported = journal.During(runtime.Step)
                .Where(e => e.Contains(":B") && string.CompareOrdinal(e[..3], e[^3..]) < 0).Order().ToList();
            Assert.Equal(expected, reported);

            for (var i = 0; i < count; i++)
            {
                var o = boxes[i];
                // Moves and switches come after the comparison, so the next pass of the loop
                // models the same state that the next step sees.
                o.Position += new Vector3(0, 0, speeds[i]);
                if (random.Range(0, 40) == 0) o.Position = new Vector3(random.Range(-3, 4), 0, random.Range(0, 200));
                if (random.Range(0, 25) == 0) o.SetActive(!o.ActiveSelf);
            }
        }
    }
}
