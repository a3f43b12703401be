namespace Roadstorm.Scenes;

/// <summary>
/// Names of the on-screen controls. The host binds keys to them, the autopilot and replays press
/// them by name, so each name is unique within its scene.
/// </summary>
public static class RunControls
{
    public const string Accelerate = "Accelerate";
    public const string Brake = "Brake";
    public const string Fire = "Fire";
    public const string MusicToggle = "MusicToggle";
    public const string GameOverReplay = "GameOverReplay";
    public const string GameOverBack = "GameOverBack";
    public const string LevelUpReplay = "LevelUpReplay";
    public const string LevelUpBack = "LevelUpBack";

    /// <summary>The level-up menu's NEXT: straight to the next mission's briefing with the same car.</summary>
    public const string LevelUpNext = "LevelUpNext";
    public const string TutorialMissBarGotIt = "TutorialMissBarGotIt";
    public const string TutorialLaserGotIt = "TutorialLaserGotIt";
    public const string TutorialUpGotIt = "TutorialUpGotIt";
    public const string TutorialDownGotIt = "TutorialDownGotIt";
}

public static class MenuControls
{
    public const string Play = "MenuPlay";
    public const string SelectCar1 = "SelectCar1";
    public const string SelectCar2 = "SelectCar2";
    public const string SelectCar3 = "SelectCar3";
    public const string BackFromSelectCar = "BackFromSelectCar";
    public const string MissionPlay = "MissionPlay";
    public const string MissionRacePlay = "MissionRacePlay";
    public const string Quit = "MenuQuit";
    public const string Developer = "MenuDeveloper";
    public const string FreeMissiles = "MenuFreeMissiles";
    public const string AllLevelsDoneOk = "AllLevelsDoneOk";
    public const string BackFromNotEnough = "BackFromNotEnough";
    public const string BackFromMission = "BackFromMission";
    public const string MusicToggle = "MenuMusicToggle";
    public const string DeveloperBack = "DeveloperBack";
    public const string Facebook = "DeveloperFacebook";
    public const string Instagram = "DeveloperInstagram";
    public const string YouTube = "DeveloperYouTube";
    public const string CollectMissiles = "CollectMissiles";
    public const string CollectDiamonds = "CollectDiamonds";
    public const string FreeMissilesClose = "FreeMissilesClose";
    public const string NoInternetOk = "NoInternetOk";
    public const string NoInternetChooseCar = "NoInternetChooseCar";
    public const string NoInternetClose = "NoInternetClose";
}

/// <summary>Controls of the platform's own overlays (adverts, the rate prompt).</summary>
public static class PlatformControls
{
    public const string AdClose = "AdClose";
    public const string RateNow = "RateNow";
    public const string RateLater = "RateLater";
    public const string RateNever = "RateNever";
}
