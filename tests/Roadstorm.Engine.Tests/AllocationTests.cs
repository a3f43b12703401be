/*
 * Checks that a warmed-up engine allocates no managed memory while frames run. It boots moving,
 * logging cars with trigger gates and a long wall, lets them run for 120 frames, then compares the
 * thread's allocated-byte counter before and after 300 more.
 */
using System.Collections;
using System.Numerics;

namespace Roadstorm.Engine.Tests;

public class AllocationTests
{
    private sealed class Busy : Behaviour
    {
        public override void Start() => StartRoutine(Pulse());

        public override void Update()
        {
            GameObject.Translate(new Vector3(0, 0, 2));
            Log.Begin().Append("at ").Append(GameObject.Position).Append(" speed ").Append(2f).End();
        }

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                yield return null;
            }
        }
    }

    [Fact]
    public void RunningFramesAllocateNothing()
    {
        var runtime = TestWorld.Boot(roots =>
        {
            for (var i = 0; i < 20; i++)
            {
                var car = roots.AddAndReturn(new GameObject($"Car{i}") { LocalPosition = new(i % 4 * 3, 0, i * 7) });
                car.Add(new Busy());
                car.Add(new BoxCollider(new Vector3(2, 1, 4)));
            }
            for (var i = 0; i < 40; i++)
            {
                var gate = roots.AddAndReturn(new GameObject($"Gate{i}") { LocalPosition = new(0, 0, i * 50) });
                gate.Add(new BoxCollider(new Vector3(20, 5, 1), isTrigger: true, isStatic: true));
            }
            roots.Add(new GameObject("Wall") { LocalPosition = new(8, 0, 1000) });
        });
        // Cars with i % 4 == 3 start at x = 9 and cover 8 to 10, so they overlap the wall's 7.5 to
        // 8.5 and add solid contacts to the load.
        runtime.FindByName("Wall")!.Add(new BoxCollider(new Vector3(1, 4, 4000), isStatic: true));
        // One-time costs, such as lists growing to their working size, have to fall here, before
        // the counter is first read.
        runtime.Steps(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Steps(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
