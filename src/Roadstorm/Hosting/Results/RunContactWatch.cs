namespace Roadstorm.Hosting;

/// <summary>Rides on a player car and tells the run's watch which contact stopped it.</summary>
public sealed class RunContactWatch : Behaviour
{
    public RunWatch? watch;

    public override void OnTriggerEnter(GameObject other)
    {
        // The same contacts, on the same condition, that stop the car on the spot.
        if (!GameState.RunIsLive || watch is null) return;
        if (other.Tag == GameTags.Finish) watch.NoteFatal(FatalContact.Box);
        else if (other.Tag == GameTags.DestroyMissile) watch.NoteFatal(FatalContact.HostileMissile);
    }

    public override void OnCollisionEnter(GameObject other)
    {
        if (GameState.RunIsLive && other.Tag == GameTags.Obstacle) watch?.NoteFatal(FatalContact.Traffic);
    }
}
