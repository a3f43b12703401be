namespace Roadstorm.Race;

/// <summary>
/// What the five competitor behaviours share: straight down the road at a fixed speed while the run
/// is live, one count per road end crossed.
/// </summary>
public abstract class CompetitorCar : Behaviour
{
    /// <summary>Units per second along the car's own z.</summary>
    protected abstract float Speed { get; }

    /// <summary>Adds one to this behaviour's counter.</summary>
    protected abstract void CountRoadEnd();

    protected void Drive()
    {
        if (GameState.RunIsLive) GameObject.Translate(new Vector3(0, 0, Speed * DeltaTime));
    }

    public override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag == GameTags.RoadEnd && GameState.RunIsLive) CountRoadEnd();
    }
}
