/*
 * Completes the wiring of a run: it creates the level-up menu, both mission panels and the loading
 * panel on the canvas, then hands them to the watch, the referee and the button handler. Objects
 * travel through the shared context, so each one is stored there before a later step copies it.
 * Behaviours get their fields first and are attached to a scene object afterwards. The menu and
 * mission panels are built hidden.
 */
namespace Roadstorm.Scenes;

/// <summary>Builds the referee, the level-up menu and the briefing panels of the run.</summary>
internal static class RunProgression
{
    private static readonly Rgba Dim = new(190, 200, 215);

    /// <summary>
    /// Needs a context whose run display is already built: the game-over menu, both hints and the
    /// timer objects are copied by reference here, so values assigned to the context later would
    /// not reach the watch or the referee.
    /// </summary>
    public static void Build(RunSceneContext ctx)
    {
        var config = ctx.Config;
        var runtime = ctx.Runtime;

        ctx.LevelUpMenu = LevelUpMenu(ctx);
        var watch = ctx.Watch;
        watch.gameOverMenu = ctx.GameOverMenu;
        watch.levelUpMenu = ctx.LevelUpMenu;
        watch.levelRunHint = ctx.LevelRunInfo;
        watch.raceHint = ctx.RaceInfo;
        // On the interface's root, the first object of the scene: it samples the counters each
        // frame before any other behaviour moves them.
        ctx.Canvas.Add(watch);
        // Both panels are built whatever the kind of run, because the referee and the button
        // handler each take the pair.
        ctx.MissionPanel = MissionPanel(ctx, "RunMission", "LEVEL RUN", MenuControls.MissionPlay, race: false);
        ctx.MissionRacePanel = MissionPanel(ctx, "RunMissionRace", "RACE", MenuControls.MissionRacePlay, race: true);
        // Passed as a lambda so the load operation is looked up when the panel asks for it, not
        // fixed at its value during the build.
        ctx.LoadingPanel = MenuPanels.LoadingPanel(ctx.Canvas, () => ctx.Buttons.loadOperation);

        var referee = ctx.Referee;
        referee.levelUpMenu = ctx.LevelUpMenu;
        referee.timeUi = ctx.TimeUi;
        referee.timeShow = ctx.TimerLabel;
        referee.myIdea1st = ctx.LevelRunInfo;
        referee.myIdea2nd = ctx.RaceInfo;
        referee.mission = ctx.MissionPanel;
        referee.missionRace = ctx.MissionRacePanel;
        ctx.AddRoot(new GameObject("MainLevelUp")).Add(referee);

        // The menu and panel buttons are already bound to methods of this same instance; swapping
        // ctx.Buttons after they are built would leave them calling the old one.
        ctx.Buttons.loading = ctx.LoadingPanel;
        ctx.Buttons.mission = ctx.MissionPanel;
        ctx.Buttons.missionRace = ctx.MissionRacePanel;
        ctx.AddRoot(new GameObject("ButtonsHandler")).Add(ctx.Buttons);

        ctx.Ads.sdk = runtime.Services.Get<IAdvertisingSdk>();
        ctx.Ads.bannerID = config.BannerUnitId;
        ctx.Ads.fullScreenAdID = config.FullScreenUnitId;
        ctx.AddRoot(new GameObject("AdManager")).Add(ctx.Ads);
    }

    private static GameObject LevelUpMenu(RunSceneContext ctx)
    {
        var layer = UiKit.Layer(ctx.Canvas, "LevelUpMenu");
        UiKit.Backdrop(layer, "LevelUpBackdrop", 150);
        const float width = 800;
        var card = UiKit.Panel(layer, "LevelUpCard", Anchor.Center, 0, 0, width, 520);
        UiKit.Label(card, "LevelUpTitle", "LEVEL COMPLETE", Anchor.Top, 0, 22, 680, 76, 62, UiKit.AccentColor);
        UiKit.Label(card, "LevelUpText", "Mission accomplished. On to the next level!", Anchor.Top, 0, 98, 680, 36, 26, Dim);
        // The block starts at 140 and is 242 tall, so it ends at 382; the buttons start at 520 -
        // 30 - 84 = 406, which leaves 24 units between them.
        ctx.Watch.levelUpResults = ResultsWidgets.Build(card, "LevelUp", 140, width, new Rgba(120, 230, 140));
        var buttons = ctx.Buttons;
        var runtime = ctx.Runtime;
        UiKit.Button(card, RunControls.LevelUpReplay, "REPLAY", Anchor.Bottom, -250, -30, 220, 84).Bind(ButtonEvent.Tap, buttons.AgainThisOne);
        // The car picked for this run briefs the next one; the back control then leaves for the menu.
        UiKit.Button(card, RunControls.LevelUpNext, "NEXT", Anchor.Bottom, 0, -30, 240, 84, UiKit.GoodColor, 38)
            .Bind(ButtonEvent.Tap, () => NextMission.Ask(runtime, MenuDataHandler.carsel))
            .Bind(ButtonEvent.Tap, buttons.BackButton);
        UiKit.Button(card, RunControls.LevelUpBack, "MENU", Anchor.Bottom, 250, -30, 220, 84).Bind(ButtonEvent.Tap, buttons.BackButton);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>The run's own briefing of the mission being played, with a control that starts it afresh.</summary>
    private static GameObject MissionPanel(RunSceneContext ctx, string name, string title, string playName, bool race)
    {
        var prefs = ctx.Runtime.Prefs;
        var layer = UiKit.Layer(ctx.Canvas, name);
        // Dark enough that the road and the HUD behind do not read through it.
        UiKit.Backdrop(layer, name + "Backdrop", 252);
        var card = UiKit.Panel(layer, name + "Card", Anchor.Center, 0, 0, 720, 420);
        UiKit.Label(card, name + "Title", title, Anchor.Top, 0, 28, 680, 60, 46, UiKit.AccentColor);
        // Top of the current row. The second row passes y += 52, which yields the raised value, so
        // rows sit at 110 and 162 in either branch, then boxes at 214 and bests at 274.
        var y = 110f;
        if (!race)
        {
            // Saved figures are turned into text once, during the build; a later change to the
            // preferences does not alter these rows.
            Row(card, name + "Roads", "Roads to cross", NumberText.Of(prefs.GetInt(SavedKeys.Road)), y);
            Row(card, name + "Time", "Time limit (seconds)", FloatText.Of(prefs.GetFloat(SavedKeys.Time)), y += 52);
        }
        else
        {
            Row(card, name + "Roads", "Roads to the finish", NumberText.Of(prefs.GetInt(SavedKeys.Road)), y);
            Row(card, name + "Rivals", "Rivals", NumberText.Of(RaceBriefingRows.RivalsIn(prefs.GetInt(SavedKeys.Race))), y += 52);
        }
        Row(card, name + "Boxes", "Boxes to destroy", NumberText.Of(prefs.GetInt(SavedKeys.Collect)), y + 52);
        var bests = UiKit.Label(card, name + "Bests", "", Anchor.Top, 0, y + 112, 660, 32, 24, UiKit.AccentColor);
        bests.GameObject.Add(new BestsLabel { label = bests });
        UiKit.Button(card, playName, "PLAY", Anchor.Bottom, 0, -40, 260, 84, UiKit.GoodColor, 38).Bind(ButtonEvent.Tap, ctx.Buttons.PlayButton);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Caption and value are inset 60 from opposite edges. On the 720-wide card the caption spans
    /// 60 to 480 and the value 480 to 660, so widening either makes them overlap.
    /// </summary>
    private static void Row(GameObject card, string name, string caption, string value, float y)
    {
        UiKit.Label(card, name + "Caption", caption, Anchor.TopLeft, 60, y, 420, 44, 30, Dim, TextAlign.Left);
        UiKit.Label(card, name + "Value", value, Anchor.TopRight, -60, y, 180, 44, 36, UiKit.AccentColor, TextAlign.Right);
    }
}
