/*
 * Assembles the main menu scene when the runtime loads it, adding its objects to the given roots.
 * The behaviours are created first and gathered in MenuParts, then each is put on a root object of
 * its own. MenuPanels.Build then binds the controls to them and fills their panel and label
 * fields, so they must exist before it runs.
 */
namespace Roadstorm.Scenes;

/// <summary>The main menu: car selection, mission briefing, the level menu's panels.</summary>
public static class MenuScene
{
    public static void Build(GameRuntime runtime, List<GameObject> roots)
    {
        runtime.Render.Sky = SkyLooks.Menu;
        // Without a registered configuration the menu is built from the defaults, so config is not
        // null below.
        var config = runtime.Services.Find<GameConfig>() ?? GameConfig.Default;
        var menu = new MenuParts
        {
            Config = config,
            Menu = new MainMenu(),
            Ladder = new LevelUp { facebookUrl = config.FacebookUrl, instaUrl = config.InstagramUrl, youTubeUrl = config.YouTubeUrl },
            Cars = new MenuDataHandler(),
            Buttons = new ButtonsHandler(),
            Ads = new AdManagerForThisGame
            {
                sdk = runtime.Services.Get<IAdvertisingSdk>(),
                bannerID = config.BannerUnitId,
                fullScreenAdID = config.FullScreenUnitId,
            },
            Sounds = new AudioManager { sounds = SoundBank.Entries() },
        };

        roots.Add(Holder("MainMenu", menu.Menu));
        roots.Add(Holder("LevelUp", menu.Ladder));
        roots.Add(Holder("MenuDataHandler", menu.Cars));
        roots.Add(Holder("ButtonsHandler", menu.Buttons));
        roots.Add(Holder("AdManager", menu.Ads));
        roots.Add(Holder("AudioManager", menu.Sounds));
        // Kept out of MenuParts, as no panel builder refers to it.
        roots.Add(Holder("GameManager", new GameManager1 { ratePrompt = runtime.Services.Get<IRatePrompt>() }));
        roots.Add(Holder("NextMission", menu.Next));
        roots.Add(MenuBackdrop.Build());

        var canvas = UiKit.Canvas();
        // Behaviours hold no panels until this call returns; code added above it cannot use those
        // fields.
        MenuPanels.Build(canvas, menu);
        roots.Add(canvas);
    }

    private static GameObject Holder(string name, Behaviour behaviour)
    {
        var obj = new GameObject(name);
        obj.Add(behaviour);
        return obj;
    }
}

/// <summary>The menu scene's behaviours, shared by the builders of its panels.</summary>
internal sealed class MenuParts
{
    public required GameConfig Config { get; init; }
    public required MainMenu Menu { get; init; }
    public required LevelUp Ladder { get; init; }
    public required MenuDataHandler Cars { get; init; }
    public required ButtonsHandler Buttons { get; init; }
    public required AdManagerForThisGame Ads { get; init; }
    public required AudioManager Sounds { get; init; }
    /// <summary>
    /// Needs no settings, so it is created here rather than by the initializer; the panel builders
    /// fill in its PLAY button, car selection layer and car cards.
    /// </summary>
    public NextMission Next { get; } = new();
}
