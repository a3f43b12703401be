namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Picks the share of the window the 3D view is drawn at from the time displayed frames take: full
/// size while they keep the frame rate, lower only when they miss it. It judges frames in groups: a
/// group that misses its budget steps the scale down one notch; the scale goes back up only after
/// calm groups, and only when the busiest frames would still fit with the larger picture (cost
/// taken as growing with the pixels). Frames held back by vsync look busy for their whole budget,
/// so there the room cannot be seen: after a longer calm the larger picture is simply tried. A step
/// up that has to come straight back doubles the calm wait before the next try, so the picture
/// never flickers between two sizes. Only the frame's own time counts: a frame that is shown in
/// time is not blurred for the CPU that a software rasterizer's threads spend on it.
/// </summary>
public sealed class RenderScaleGovernor
{
    public static readonly float[] Steps = [1f, 0.85f, 0.75f, 0.67f, 0.6f, 0.5f];

    public const int GroupFrames = 30;
    // Frames after a change that are not judged: the new target is being made and filled.
    public const int SettleFrames = 4;
    public const int FirstCalmGroups = 4;
    public const int MostCalmGroups = 64;
    private const double LateMean = 1.05;
    private const double LateFrame = 1.25;
    private const double LateShare = 0.25;
    private const double RoomShare = 0.8;
    // A group whose middle frame takes this much of the budget is taken as held by vsync.
    private const double HeldShare = 0.85;
    private const int ProbeFactor = 4;

    private readonly double[] group = new double[GroupFrames];
    // The same frames, sorted for the busiest ones and the middle one.
    private readonly double[] sorted = new double[GroupFrames];
    private readonly float lowest;
    private int index;
    private int count;
    private int settle;
    private int calmGroups;
    private int calmNeeded = FirstCalmGroups;
    private bool lastChangeWasUp;

    /// <param name="start">The scale of the first frames (taken to the nearest notch not below <paramref name="lowest"/>).</param>
    public RenderScaleGovernor(float lowest = 0.5f, float start = 1f)
    {
        this.lowest = lowest;
        while (index + 1 < Steps.Length && Steps[index] > start + 1e-4f && Steps[index + 1] >= lowest - 1e-4f) index++;
    }

    public float Scale => Steps[index];

    /// <summary>How often the scale changed since the start.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// One displayed frame: the seconds it was busy (its sleep left out) against the seconds a frame
    /// may take. True when the scale changed.
    /// </summary>
    public bool Observe(double busySeconds, double budgetSeconds)
    {
        if (!double.IsFinite(busySeconds) || busySeconds < 0 || !(budgetSeconds > 0)) return false;
        if (settle > 0)
        {
            settle--;
            return false;
        }
        group[count++] = busySeconds;
        if (count < GroupFrames) return false;
        count = 0;
        return Judge(budgetSeconds);
    }

    private bool Judge(double budget)
    {
        double sum = 0;
        var late = 0;
        foreach (var t in group)
        {
            sum += t;
            if (t > budget * LateFrame) late++;
        }
        if (sum / GroupFrames > budget * LateMean || late >= GroupFrames * LateShare)
        {
            calmGroups = 0;
            if (lastChangeWasUp) calmNeeded = Math.Min(calmNeeded * 2, MostCalmGroups);
            lastChangeWasUp = false;
            return index + 1 < Steps.Length && Steps[index + 1] >= lowest - 1e-4f && Change(index + 1);
        }
        // A calm group after a step up confirms it.
        lastChangeWasUp = false;
        if (index == 0 || ++calmGroups < calmNeeded) return false;
        var grow = Steps[index - 1] / Steps[index];
        group.CopyTo(sorted, 0);
        Array.Sort(sorted);
        var fits = Busiest() * grow * grow <= budget * RoomShare;
        var held = sorted[GroupFrames / 2] >= budget * HeldShare;
        if (!fits && !(held && calmGroups >= calmNeeded * ProbeFactor)) return false;
        calmGroups = 0;
        lastChangeWasUp = true;
        return Change(index - 1);
    }

    // The fourth slowest frame of a group of thirty (sorted): one odd frame does not hold the scale down.
    private double Busiest() => sorted[GroupFrames - 1 - GroupFrames / 10];

    private bool Change(int to)
    {
        index = to;
        settle = SettleFrames;
        Changes++;
        return true;
    }
}
