namespace Roadstorm.Hosting;

/// <summary>
/// Finds its way through the menus like a player: closes adverts and prompts, reads the tutorial,
/// goes back to the menu after a run and starts the next mission. One tap at a time, with a short
/// pause between taps, as a person would.
/// </summary>
public sealed class MenuPilot
{
    private const int FramesBetweenTaps = 18;

    // Checked in this order: the first visible control is the one to tap.
    private static readonly string[] Priorities =
    [
        PlatformControls.AdClose,
        PlatformControls.RateLater,
        RunControls.TutorialMissBarGotIt,
        RunControls.TutorialLaserGotIt,
        RunControls.TutorialUpGotIt,
        RunControls.TutorialDownGotIt,
        RunControls.LevelUpBack,
        RunControls.GameOverBack,
        MenuControls.BackFromNotEnough,
        MenuControls.MissionPlay,
        MenuControls.MissionRacePlay,
        MenuControls.SelectCar1,
        MenuControls.Play,
    ];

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
        foreach (var name in Priorities)
        {
            if (session.FindButton(name) is null) continue;
            session.Tap(name);
            LastTap = name;
            wait = FramesBetweenTaps;
            return;
        }
    }
}
