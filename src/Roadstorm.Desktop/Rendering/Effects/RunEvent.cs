namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>What the player felt in a frame of a run, as the host reads it off the session.</summary>
public enum RunEventKind
{
    /// <summary>The run ended on a wreck: a box, an obstacle, a hostile missile or an empty health bar.</summary>
    Crash,

    /// <summary>Health lost to a verge, a barrier or a rival's bump; the run goes on.</summary>
    Hit,

    /// <summary>A warhead destroyed a box.</summary>
    BoxDestroyed,
}

/// <param name="Frame">The session frame the event was seen after.</param>
/// <param name="Position">Where in the world it happened.</param>
/// <param name="Damage">Health lost (hits only).</param>
public readonly record struct RunEvent(RunEventKind Kind, long Frame, Vector3 Position, float Damage = 0f);
