namespace Roadstorm.Scenes;

/// <summary>
/// One panel's buttons: the one a player's keys focus first when it comes up, and the one the
/// autopilot taps to get on with the ladder (null: the autopilot leaves that panel alone).
/// </summary>
public readonly record struct PanelButtons(string? Focus, string? Pilot, bool CarSelection = false)
{
    /// <summary>The button the keys focus first; on car selection, the car driven last.</summary>
    public string? FirstFocus => CarSelection ? PanelOrder.CarDrivenLast : Focus;
}

/// <summary>
/// The panels that can be up together, from the one on top to the one underneath. The window's
/// key focus and the autopilot both read this one table: the first row whose button is on screen
/// is the panel in charge.
/// </summary>
public static class PanelOrder
{
    private static readonly PanelButtons[] rows =
    [
        new(PlatformControls.AdClose, PlatformControls.AdClose),
        new(PlatformControls.RateLater, PlatformControls.RateLater),
        new(RunControls.TutorialMissBarGotIt, RunControls.TutorialMissBarGotIt),
        new(RunControls.TutorialLaserGotIt, RunControls.TutorialLaserGotIt),
        new(RunControls.TutorialUpGotIt, RunControls.TutorialUpGotIt),
        new(RunControls.TutorialDownGotIt, RunControls.TutorialDownGotIt),
        // After a run a player goes on; the autopilot goes back to the menu and briefs the next mission there.
        new(RunControls.LevelUpNext, RunControls.LevelUpBack),
        new(RunControls.LevelUpReplay, null),
        new(RunControls.GameOverReplay, RunControls.GameOverBack),
        // Up, it ends the autopilot's ladder (the autopilot looks for it before anything else).
        new(MenuControls.AllLevelsDoneOk, null),
        new(MenuControls.BackFromNotEnough, MenuControls.BackFromNotEnough),
        new(MenuControls.NoInternetOk, null),
        new(MenuControls.CollectMissiles, null),
        new(MenuControls.DeveloperBack, null),
        new(MenuControls.MissionPlay, MenuControls.MissionPlay),
        new(MenuControls.MissionRacePlay, MenuControls.MissionRacePlay),
        // Car selection is drawn over the main menu; the autopilot always drives car 1.
        new(null, MenuControls.SelectCar1, CarSelection: true),
        new(MenuControls.Play, MenuControls.Play),
    ];

    private static readonly string[] Cars = [MenuControls.SelectCar1, MenuControls.SelectCar2, MenuControls.SelectCar3];

    public static ReadOnlySpan<PanelButtons> Rows => rows;

    /// <summary>The car selection button of the car driven last (car 1 before any).</summary>
    public static string CarDrivenLast => Cars[Math.Clamp(MenuDataHandler.carsel, 1, 3) - 1];
}
