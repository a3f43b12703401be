namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Picks the share of the window the 3D view is drawn at from the time displayed frames take. It
/// judges frames in groups: a group that misses its budget steps the scale down one notch; the
/// scale goes back up only after calm groups, and only when the busiest frames would still fit with
/// the larger picture (cost taken as growing with the pixels). Frames held back by vsync look busy
/// for their whole budget, so there the room cannot be seen: after a longer calm the larger picture
/// is simply tried. A step up that has to come straight back doubles the calm wait before the next
/// try, so the picture never flickers between two sizes. On a software rasterizer the pixels are
/// filled by the CPU on threads of their own, so a frame can fit its time and still take several
/// cores: there the process's CPU time a frame is judged too, against what one core gives in the
/// budget, and the scale starts lower.
/// </summary>
public sealed class RenderScaleGovernor
{
    public static readonly float[] Steps = [1f, 0.85f, 0.75f, 0.67f, 0.6f, 0.5f];

    /// <summary>Where a software rasterizer starts: most of its frames settle at or below it.</summary>
    public const float SoftwareStart = 0.67f;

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
    // The busy time alone: CPU time on other threads does not hold a frame to vsync.
    private readonly double[] busyGroup = new double[GroupFrames];
    private readonly float lowest;
    private readonly double cpuCores;
    private int index;
    private int count;
    private int settle;
    private int calmGroups;
    private int calmNeeded = FirstCalmGroups;
    private bool lastChangeWasUp;

    /// <param name="start">The scale of the first frames (taken to the nearest notch not below <paramref name="lowest"/>).</param>
    /// <param name="cpuCores">The cores a frame's CPU time may use over its budget; 0 judges the busy time alone.</param>
    public RenderScaleGovernor(float lowest = 0.5f, float start = 1f, double cpuCores = 0)
    {
        this.lowest = lowest;
        this.cpuCores = cpuCores;
        while (index + 1 < Steps.Length && Steps[index] > start + 1e-4f && Steps[index + 1] >= lowest - 1e-4f) index++;
    }

    /// <summary>The governor for a renderer: the busy time alone on a GPU, CPU time too on a software rasterizer.</summary>
    public static RenderScaleGovernor For(bool software, float lowest) =>
        software ? new RenderScaleGovernor(lowest, SoftwareStart, cpuCores: 1) : new RenderScaleGovernor(lowest);

    public float Scale => Steps[index];

    /// <summary>How often the scale changed since the start.</summary>
    public int Changes { get; private set; }

    /// <summary>
    /// One displayed frame: the seconds it was busy (its sleep left out) against the seconds a frame
    /// may take, and the process's CPU seconds over the frame (all threads; NaN when unknown).
    /// True when the scale changed.
    /// </summary>
    public bool Observe(double busySeconds, double budgetSeconds, double cpuSeconds = double.NaN)
    {
        if (!double.IsFinite(busySeconds) || busySeconds < 0 || !(budgetSeconds > 0)) return false;
        var cost = cpuCores > 0 && double.IsFinite(cpuSeconds) && cpuSeconds > 0
            ? Math.Max(busySeconds, cpuSeconds / cpuCores)
            : busySeconds;
        if (settle > 0)
        {
            settle--;
            return false;
        }
        busyGroup[count] = busySeconds;
        group[count++] = cost;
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
        Array.Sort(group);
        var fits = Busiest() * grow * grow <= budget * RoomShare;
        Array.Sort(busyGroup);
        var held = busyGroup[GroupFrames / 2] >= budget * HeldShare;
        if (!fits && !(held && calmGroups >= calmNeeded * ProbeFactor)) return false;
        calmGroups = 0;
        lastChangeWasUp = true;
        return Change(index - 1);
    }

    // The fourth slowest frame of a group of thirty (sorted): one odd frame does not hold the scale down.
    private double Busiest() => group[GroupFrames - 1 - GroupFrames / 10];

    private bool Change(int to)
    {
        index = to;
        settle = SettleFrames;
        Changes++;
        return true;
    }
}
