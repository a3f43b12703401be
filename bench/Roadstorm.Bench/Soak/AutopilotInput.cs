using Roadstorm.Hosting;
using Roadstorm.Scenes;

namespace Roadstorm.Bench.Soak;

/// <summary>The game's autopilot as a player for long play; past the last level it closes the panel and plays on.</summary>
public sealed class AutopilotInput : IFrameInput
{
    private readonly Autopilot pilot = new();

    public void BeforeFrame(GameSession session)
    {
        pilot.BeforeFrame(session);
        if (pilot.LadderDone) session.Tap(MenuControls.AllLevelsDoneOk);
    }
}
