namespace Roadstorm.Hosting.Ghosts;

/// <summary>
/// A won run of a level as the car's position on every frame from the start of the race to the win.
/// Positions only: nothing of it can steer or touch a later run.
/// </summary>
public sealed class GhostRun
{
    public GhostRun(int level, int car, IReadOnlyList<Vector3> positions)
    {
        if (positions.Count == 0) throw new ArgumentException("A ghost needs at least one position", nameof(positions));
        Level = level;
        Car = car;
        Positions = positions;
    }

    public int Level { get; }

    /// <summary>The car chosen for the run (1, 2 or 3).</summary>
    public int Car { get; }

    public IReadOnlyList<Vector3> Positions { get; }

    /// <summary>Frames from the start to the win: the run's measure, fewer is better.</summary>
    public int Frames => Positions.Count;

    /// <summary>Where the car was <paramref name="frame"/> frames after the start; it waits at the ends.</summary>
    public Vector3 At(long frame) => Positions[(int)Math.Clamp(frame, 0, Positions.Count - 1)];

    /// <summary>True when this run beats <paramref name="other"/> (or there is none): a faster win.</summary>
    public bool Beats(GhostRun? other) => other is null || Frames < other.Frames;
}
