namespace Roadstorm.Hosting;

/// <summary>
/// Finds its way through the menus like a player: closes adverts and prompts, reads the tutorial,
/// goes back to the menu after a run and starts the next mission. One tap at a time, with a short
/// pause between taps, as a person would.
/// </summary>
public sealed class MenuPilot
{
    private const int FramesBetweenTaps = 18;

    private int wait;

    /// <summary>The control tapped last, for logs and tests.</summary>
    public string? LastTap { get; private set; }

    /// <summary>The ladder is finished: the all-levels-done panel is up.</summary>
    public bool LadderDone { get; private set; }

    public void Reset()
    {
        wait = FramesBetweenTaps;
        LastTap = null;
        LadderDone = false;
    }

    public void BeforeFrame(GameSession session)
    {
        if (session.FindButton(MenuControls.AllLevelsDoneOk) is not null)
        {
            LadderDone = true;
            return;
        }
        if (wait > 0)
        {
            wait--;
            return;
        }
        // The panel in charge is the first in the shared order with its button on screen.
        foreach (var panel in PanelOrder.Rows)
        {
            if (panel.Pilot is not { } name || session.FindButton(name) is null) continue;
            session.Tap(name);
            LastTap = name;
            wait = FramesBetweenTaps;
            return;
        }
    }
}
