/*
 * Steps iterators along the simulated clock. Both Start and ResumeDue move a routine through
 * Advance, which turns the yielded value into the earliest frame and time of its next step.
 * ResumeDue runs between the updates and late updates of a frame and only marks ended routines;
 * Compact then drops them into the pool that Start draws from.
 */
using System.Collections;

namespace Roadstorm.Engine;

/// <summary>
/// Runs routines: the first step inside <see cref="Start"/>, later steps in the routine phase of the
/// frame whose simulated time reaches the wait. A routine ends with its behaviour: destroyed,
/// deactivated or stopped.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Float waits widen inexactly: 0.1f becomes 0.1000000015, so from frame 0 a wait would miss
    /// frame 6 (time 0.1) and resume a frame late.
    /// </summary>
    private const double TimeTolerance = 1e-6;

    private sealed class Routine
    {
        public Behaviour Owner = null!;
        public IEnumerator Steps = null!;
        public int Epoch;
        public double ResumeAt;
        public long ResumeFrame;
        public bool Done;
    }

    private readonly FrameClock clock;
    private readonly List<Routine> active = new();
    private readonly Stack<Routine> pool = new();

    internal RoutineScheduler(FrameClock clock) => this.clock = clock;

    public int Count => active.Count;

    public void Start(Behaviour owner, IEnumerator steps)
    {
        var routine = pool.Count > 0 ? pool.Pop() : new Routine();
        routine.Owner = owner;
        routine.Steps = steps;
        // Taken before the first step, so a deactivation during that step already outdates the
        // routine.
        routine.Epoch = owner.RoutineEpoch;
        routine.Done = false;
        if (Advance(routine)) active.Add(routine);
        else Recycle(routine);
    }

    /// <summary>The routine phase of a frame.</summary>
    internal void ResumeDue()
    {
        // Routines started during this walk are appended past count; their first step has already
        // run.
        var count = active.Count;
        var now = clock.Time;
        var frame = clock.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.Done) continue;
            if (!IsRunnable(r))
            {
                r.Done = true;
                continue;
            }
            if (frame < r.ResumeFrame || now + TimeTolerance < r.ResumeAt) continue;
            if (!Advance(r)) r.Done = true;
        }
        Compact();
    }

    internal void Clear()
    {
        foreach (var r in active) Recycle(r);
        active.Clear();
    }

    private static bool IsRunnable(Routine r) =>
        r.Owner.IsAlive() && r.Epoch == r.Owner.RoutineEpoch && r.Owner.GameObject.ActiveInHierarchy;

    private bool Advance(Routine r)
    {
        if (!r.Steps.MoveNext()) return false;
        switch (r.Steps.Current)
        {
            case WaitSeconds wait:
                r.ResumeAt = clock.Time + wait.Seconds;
                r.ResumeFrame = clock.FrameCount + 1;
                break;
            // Null or any other yielded object, a nested iterator included, waits one frame.
            default:
                r.ResumeAt = 0;
                r.ResumeFrame = clock.FrameCount + 1;
                break;
        }
        return true;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < active.Count; read++)
        {
            var r = active[read];
            // Checked again because a later routine may have stopped the owner of an earlier one.
            if (r.Done || !IsRunnable(r)) Recycle(r);
            else active[write++] = r;
        }
        active.RemoveRange(write, active.Count - write);
    }

    private void Recycle(Routine r)
    {
        r.Owner = null!;
        r.Steps = null!;
        pool.Push(r);
    }
}
