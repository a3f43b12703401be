namespace Roadstorm.Desktop.Input;

/// <summary>
/// Keeps a run's end panel from being answered by a hand still busy with the run: the panel comes
/// in over <see cref="ArrivalSeconds"/> and takes no press meanwhile, and a click begun before it
/// showed never lands on it. The game's own timing of the panel is untouched: this only filters
/// the window's input, so a replay (which feeds the session directly) plays as it was recorded.
/// </summary>
public sealed class EndPanelGuard
{
    public const float ArrivalSeconds = 0.6f;

    private float shownFor;

    /// <summary>An end-of-run panel is up.</summary>
    public bool Up { get; private set; }

    /// <summary>The panel is still coming in: every press is dropped.</summary>
    public bool Arriving => Up && shownFor < ArrivalSeconds;

    /// <summary>How far the panel has come in, 0 to 1 (1 when none is up).</summary>
    public float Arrival => Up ? Math.Clamp(shownFor / ArrivalSeconds, 0f, 1f) : 1f;

    /// <summary>True on the frame the panel first showed: whatever the hand held before is let go of.</summary>
    public bool JustShown { get; private set; }

    /// <param name="seconds">Real time since the last displayed frame.</param>
    public void Update(bool panelUp, float seconds)
    {
        JustShown = panelUp && !Up;
        if (JustShown) shownFor = 0f;
        else if (panelUp) shownFor += seconds;
        Up = panelUp;
    }
}
