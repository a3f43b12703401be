namespace Roadstorm.Race;

/// <summary>
/// What the five competitor behaviours share: straight down the road at a fixed speed while the run
/// is live, one count per road end crossed. Each keeps its own speed and its own counter.
/// </summary>
public abstract class CompetitorCar : Behaviour
{
    /// <summary>Units per second along the car's own z.</summary>
    protected abstract float Speed { get; }

    /// <summary>This competitor's road count, among the player's car's counters.</summary>
    protected abstract ref int RoadCount { get; }

    /// <summary>Drives after every update of the frame instead of in its own update.</summary>
    protected virtual bool DrivesLate => false;

    /// <summary>After a count, for a competitor that reports it.</summary>
    protected virtual void Counted(int count) { }

    public sealed override void Update()
    {
        if (!DrivesLate) Drive();
    }

    public sealed override void LateUpdate()
    {
        if (DrivesLate) Drive();
    }

    private void Drive()
    {
        if (GameState.RunIsLive) GameObject.Translate(new Vector3(0, 0, Speed * DeltaTime));
    }

    public override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag != GameTags.RoadEnd || !GameState.RunIsLive) return;
        RoadCount += 1;
        Counted(RoadCount);
    }
}
