namespace Roadstorm.Desktop.Input;

/// <summary>The controls that step back out of a panel, for Esc and the pad's B button.</summary>
public static class BackControls
{
    // Most on top first: an advert or the rate prompt covers any panel under it.
    private static readonly string[] Menu =
    [
        PlatformControls.AdClose, PlatformControls.RateLater, MenuControls.FreeMissilesClose, MenuControls.NoInternetClose,
        MenuControls.DeveloperBack, MenuControls.BackFromNotEnough, MenuControls.AllLevelsDoneOk,
        MenuControls.MissionPlay + "Back", MenuControls.MissionRacePlay + "Back", MenuControls.BackFromSelectCar,
    ];

    private static readonly string[] Run = [PlatformControls.AdClose, PlatformControls.RateLater];

    /// <summary>The back control to tap now, or null when nothing on screen has a way back.</summary>
    public static string? Find(GameSession session, bool inRun) => ControlFinder.FirstVisible(session, inRun ? Run : Menu);
}
