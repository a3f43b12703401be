using Roadstorm.Engine;
using Roadstorm.Hosting;
using Roadstorm.Run;
using Roadstorm.Scenes;

namespace Roadstorm.Testing.Reliability;

/// <summary>
/// The game's autopilot as a player for long play. The ladder takes about 36,000 frames, so each time
/// it is finished the harness starts it over (saved level 0, a full missile stock, back to the menu),
/// and the whole long play is spent driving rather than idling on the all-levels-done panel.
/// </summary>
public sealed class AutopilotInput : IFrameInput
{
    private readonly Autopilot pilot = new();

    public int LaddersFinished { get; private set; }

    public void BeforeFrame(GameSession session)
    {
        pilot.BeforeFrame(session);
        if (!pilot.LadderDone) return;
        LaddersFinished++;
        session.Prefs.SetFloat(SavedKeys.Level, 0);
        session.Prefs.SetInt(SavedKeys.Missiles, 600);
        session.Runtime.Scenes.LoadScene(GameScenes.Menu);
    }
}
