using Roadstorm.Progression;
using Roadstorm.Run;

namespace Roadstorm.Hosting.Ghosts;

/// <summary>
/// Watches a session after each frame and keeps the car's position on every live frame of a run;
/// when the run is won it hands over the whole run as a ghost. A lost or left run is dropped. It
/// only reads the session.
/// </summary>
public sealed class GhostRecorder
{
    private readonly List<Vector3> positions = new();
    private GameObject? car;
    private int level;
    private bool live;

    /// <summary>Call after every frame; returns the finished ghost on the frame a run is won, else null.</summary>
    public GhostRun? Observe(GameSession session)
    {
        var runtime = session.Runtime;
        var player = runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
        if (!ReferenceEquals(player, car))
        {
            car = player;
            positions.Clear();
            live = false;
        }
        if (player is null) return null;
        if (GameState.RunIsLive)
        {
            if (!live) level = (int)runtime.Prefs.GetFloat(SavedKeys.Level);
            live = true;
            positions.Add(player.Position);
            return null;
        }
        if (!live) return null;
        live = false;
        GhostRun? won = null;
        // The win stops the car with the mission won; a wreck or a failed mission has no ghost.
        if (MainLevelUp.gameOverBool && positions.Count > 0)
        {
            positions.Add(player.Position);
            won = new GhostRun(level, MenuDataHandler.carsel, positions.ToArray());
        }
        positions.Clear();
        return won;
    }
}
