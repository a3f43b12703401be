using Roadstorm.Run;

namespace Roadstorm.Hosting.Ghosts;

/// <summary>
/// Frames since the current run went live, counted after each frame, so a ghost recorded from
/// the same moment lines up with the car. A run scene loaded over a live one (REPLAY, NEXT)
/// still reads as live for a frame or two, before its countdown starts: the clock waits until it
/// has seen the run not live before it counts.
/// </summary>
public sealed class GhostClock
{
    private GameObject? car;
    private bool waited;

    /// <summary>Frames since the run went live; −1 before (the ghost waits on the start).</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>The car of the run being timed.</summary>
    public GameObject? Car => car;

    public void Observe(GameSession session)
    {
        var runtime = session.Runtime;
        var player = runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
        if (!ReferenceEquals(player, car))
        {
            car = player;
            Frame = -1;
            waited = false;
        }
        if (player is null) return;
        var live = GameState.RunIsLive;
        if (!live) waited = true;
        if (Frame >= 0 || live && waited) Frame++;
    }
}
