/*
 * Pins down the order in which the engine calls objects within a frame. Probes write an entry to a
 * shared journal for each callback, and During runs a step and yields only the entries that step
 * added, so a test can compare whole frames. Boot runs Awake, and each step then goes through
 * Start, Update, routines and LateUpdate before destroyed objects are removed. The tests also
 * change the world from inside those phases, by spawning, destroying and switching objects, to fix
 * when such changes take effect.
 */
namespace Roadstorm.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void WholeSceneAwakesBeforeAnyStart_StartBeforeUpdate_RoutinesBetweenUpdateAndLateUpdate()
    {
        var journal = new List<string>();
        GameObject? seenInAwake = null;
        var runtime = TestWorld.Boot(roots =>
        {
            var a = TestWorld.WithProbe(journal, "A", out var pa);
            var b = a.AddChild(TestWorld.WithProbe(journal, "B", out _, tag: "Bee"));
            // Every object of the scene exists when the first Awake runs.
            pa.OnAwake = p => seenInAwake = p.Runtime.FindWithTag("Bee");
            pa.OnStart = p => p.StartRoutine(p.Ticker("tick"));
            roots.Add(a);
        });

        Assert.Equal(["A.Awake", "B.Awake"], journal);
        Assert.NotNull(seenInAwake);

        // StartRoutine runs the routine up to its first yield at once, so tick0 falls between
        // A.Start and B.Start. The next tick waits for the following frame.
        Assert.Equal(
            ["A.Start", "A.tick0", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"],
            journal.During(runtime.Step));
        Assert.Equal(
            ["A.Update", "B.Update", "A.tick1", "A.LateUpdate", "B.LateUpdate"],
            journal.During(runtime.Step));
    }

    [Fact]
    public void UpdateOrderSortsEveryPhase_TiesKeepCreationOrder_LateArrivalsJoinInOrderNextFrame()
    {
        var journal = new List<string>();
        GameObject Ordered(string name, int order) => new GameObject(name).With(new Probe(journal, name) { UpdateOrder = order });
        var spawned = false;
        var runtime = TestWorld.Boot(roots =>
        {
            var a = Ordered("A", 0);
            a.Get<Probe>()!.OnUpdate = p =>
            {
                // The hook runs in each frame, so without this flag the second step would spawn
                // another pair and spoil its expected order.
                if (spawned) return;
                spawned = true;
                // Made while the update list is walked: nothing may run twice or be skipped.
                p.Runtime.Spawn(Ordered("E", -5));
                p.Runtime.Spawn(Ordered("F", 0));
            };
            roots.AddRange([a, Ordered("B", -1), Ordered("C", 1), Ordered("D", 0)]);
        });

        // A and D share order 0 and keep the order they were added in. E and F awake inside the
        // Spawn calls, between A.Update and D.Update, but get no other callback in this frame.
        Assert.Equal(
            ["B.Start", "A.Start", "D.Start", "C.Start", "B.Update", "A.Update", "E.Awake", "F.Awake", "D.Update", "C.Update",
             "B.LateUpdate", "A.LateUpdate", "D.LateUpdate", "C.LateUpdate"],
            journal.During(runtime.Step));
        // F has order 0 like A and D but was made later, so it follows both and still precedes C.
        Assert.Equal(
            ["E.Start", "F.Start", "E.Update", "B.Update", "A.Update", "D.Update", "F.Update", "C.Update",
             "E.LateUpdate", "B.LateUpdate", "A.LateUpdate", "D.LateUpdate", "F.LateUpdate", "C.LateUpdate"],
            journal.During(runtime.Step));
    }

    [Fact]
    public void DestroyTakesEffectAtFrameEnd()
    {
        var journal = new List<string>();
        GameObject victim = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            var killer = TestWorld.WithProbe(journal, "Killer", out var pk);
            victim = TestWorld.WithProbe(journal, "Victim", out _);
            victim.AddChild(TestWorld.WithProbe(journal, "Child", out _));
            // The count is already 1 during the first step, so this fires in the second one, whose
            // entries are captured below.
            pk.OnUpdate = p => { if (p.Runtime.Clock.FrameCount == 2) p.Runtime.Destroy(victim); };
            roots.Add(killer);
            roots.Add(victim);
        });
        runtime.Step();

        var frame = journal.During(runtime.Step);

        // Still there for the rest of the frame, gone after it.
        Assert.Contains("Victim.LateUpdate", frame);
        Assert.Contains("Child.LateUpdate", frame);
        Assert.False(victim.IsAlive());
        Assert.False(victim.Children[0].IsAlive());
        Assert.Equal(["Killer.Update", "Killer.LateUpdate"], journal.During(runtime.Step));
        Assert.Single(runtime.LiveObjects);
    }

    [Fact]
    public void ObjectActivatedDuringTheStartPassIsStartedInIt()
    {
        var journal = new List<string>();
        var runtime = TestWorld.Boot(roots =>
        {
            // Late is created first, so the start pass has already gone by it when Opener switches
            // it on. The pass must pick it up again, or Late would be updated without having been
            // started.
            var late = TestWorld.WithProbe(journal, "Late", out _);
            late.SetActive(false);
            var opener = TestWorld.WithProbe(journal, "Opener", out var po);
            po.OnStart = _ => late.SetActive(true);
            roots.Add(late);
            roots.Add(opener);
        });

        var frame = journal.During(runtime.Step);

        Assert.Equal(["Opener.Start", "Late.Start", "Late.Update", "Opener.Update", "Late.LateUpdate", "Opener.LateUpdate"], frame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InactiveObjectGetsNoStartUpdateContactsOrRoutineSteps(bool parentInactive)
    {
        var journal = new List<string>();
        GameObject holder = null!, sleeper = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            holder = new GameObject("Holder");
            sleeper = holder.AddChild(TestWorld.Box(journal, "Sleeper", new(0, 0, 0), new(1, 1, 1), out var ps, trigger: true));
            // Awake runs on inactive objects too, and the routine runs to its first yield there.
            // That is why Sleeper.Awake and Sleeper.tick0 are the two entries allowed below.
            ps.OnAwake = p => p.StartRoutine(p.Ticker("tick"));
            (parentInactive ? holder : sleeper).SetActive(false);
            roots.Add(holder);
            // It stands exactly on the sleeper, so the lack of a contact can only come from the
            // sleeper being inactive.
            roots.Add(TestWorld.Box(journal, "Toucher", new(0, 0, 0), new(1, 1, 1), out _));
        });

        runtime.Steps(3);

        Assert.DoesNotContain(journal, e => e.StartsWith("Sleeper.", StringComparison.Ordinal) && e is not ("Sleeper.Awake" or "Sleeper.tick0"));
        Assert.DoesNotContain(journal, e => e.StartsWith("Toucher.Trigger", StringComparison.Ordinal));

        (parentInactive ? holder : sleeper).SetActive(true);
        var frame = journal.During(runtime.Step);

        // Start, Update and the contact all arrive within the first frame after activation.
        Assert.Contains("Sleeper.Start", frame);
        Assert.Contains("Sleeper.Update", frame);
        Assert.Contains("Sleeper.Trigger:Toucher", frame);
        // The routine stopped when the object was found inactive; it does not come back.
        Assert.DoesNotContain(journal, e => e == "Sleeper.tick1");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingStopsRoutines(bool deactivateParent)
    {
        var journal = new List<string>();
        GameObject parent = null!, child = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            parent = new GameObject("Parent");
            child = parent.AddChild(TestWorld.WithProbe(journal, "Child", out var pc));
            pc.OnStart = p => p.StartRoutine(p.Ticker("tick"));
            roots.Add(parent);
        });
        runtime.Steps(3);
        Assert.Contains("Child.tick2", journal);

        // Off and on again within one frame still ends the routine.
        var target = deactivateParent ? parent : child;
        target.SetActive(false);
        target.SetActive(true);
        runtime.Steps(3);

        Assert.DoesNotContain("Child.tick3", journal);
        // The routine has to leave the list, not just stay paused in it.
        Assert.Equal(0, runtime.Routines.Count);
    }
}
