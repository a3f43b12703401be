/*
 * Builds the menu's interface on one canvas and ties it to the behaviours carried in MenuParts.
 * Build makes each panel first and only then hands the finished layers to the behaviours that show
 * and hide them. The main panel stays up, while the other panels start hidden and are switched on
 * by button handlers or by the behaviours that hold them. Handlers that need a panel field
 * therefore have to read it at the tap, because the fields are still unset while the buttons are
 * being made. Most buttons take their names from MenuControls, the names PanelOrder uses to find
 * the panel in charge, so renaming one here alone would break key focus and the autopilot.
 */
namespace Roadstorm.Scenes;

/// <summary>The menu's panels and their controls, bound to the menu's behaviours.</summary>
internal static class MenuPanels
{
    private static readonly Rgba Dim = new(190, 200, 215);

    /// <summary>
    /// Expects the behaviours in m to exist already, since method handlers such as m.Menu.SelectCar
    /// are tied to their instance while the panels are built. A behaviour swapped in m afterwards
    /// would leave the buttons calling the old one.
    /// </summary>
    public static void Build(GameObject canvas, MenuParts m)
    {
        MainPanel(canvas, m);
        var carSelection = CarSelection(canvas, m);
        var mission = MissionPanel(canvas, m);
        var missionRace = MissionRacePanel(canvas, m);
        var notEnough = NotEnoughPanel(canvas, m);
        var dev = DeveloperPanel(canvas, m);
        var freeMissiles = FreeMissilesPanel(canvas, m);
        var noInternet = NoInternetPanel(canvas, m);
        var allDone = AllLevelsDonePanel(canvas, m);
        // Passed as a function because no load has begun yet: each call looks again, takes the
        // load started by Buttons if there is one, otherwise the one started by Menu, and gives
        // null while neither has any.
        var loading = LoadingPanel(canvas, () => m.Buttons.loadOperation ?? m.Menu.loadOperation);

        // From here the same layer objects are shared out, not copies: the mission layer, for
        // example, goes to Menu, Buttons and Ladder, so when one of them hides it the others see
        // it hidden. A new panel needs its assignment here as well as its build call above.
        m.Menu.loading = loading;
        m.Menu.carSelection = carSelection;
        m.Menu.missionSelection = mission;
        m.Menu.missionSelectionRace = missionRace;
        m.Cars.carSelectionMenu = carSelection;
        m.Buttons.loading = loading;
        m.Buttons.mission = mission;
        m.Buttons.missionRace = missionRace;
        m.Ladder.mission = mission;
        m.Ladder.missionRace = missionRace;
        m.Ladder.notEnoughDiamond = notEnough;
        m.Ladder.dev = dev;
        m.Ladder.gotDiamondsUi = freeMissiles;
        m.Ladder.noInternet = noInternet;
        m.Ladder.allLevelDone = allDone;
    }

    private static void MainPanel(GameObject canvas, MenuParts m)
    {
        var main = UiKit.Layer(canvas, "MainPanel");
        UiKit.Label(main, "Title", "ROADSTORM", Anchor.Top, 0, 120, 900, 120, 110, UiKit.AccentColor);
        // Starts empty; the LevelLabel behaviour put on the label's own object receives the label
        // to write to.
        var level = UiKit.Label(main, "LevelLabel", "", Anchor.Top, 0, 245, 600, 44, 34);
        level.GameObject.Add(new LevelLabel { label = level });

        var stock = UiKit.Panel(main, "MissileStock", Anchor.TopRight, -24, 24, 230, 70);
        UiKit.Label(stock, "MissileCaption", "MISSILES", Anchor.Left, 16, 0, 110, 40, 22, Dim, TextAlign.Left);
        m.Ladder.missile = UiKit.Label(stock, "MissileCount", "0", Anchor.Right, -16, 0, 100, 44, 34, UiKit.AccentColor, TextAlign.Right);

        // Bind returns the button, so one statement both wires the tap and stores the button for
        // Next.
        m.Next.play = UiKit.Button(main, MenuControls.Play, "PLAY", Anchor.Top, 0, 320, 360, 84, UiKit.GoodColor, 40).Bind(ButtonEvent.Tap, m.Menu.SelectCar);
        var ladder = m.Ladder;
        // Read once, while the menu is built: the choice of handler below stays as it is until the
        // menu is built again.
        var noAds = m.Config.NoAds;
        // A player who turned adverts off still needs missiles to play: the gift comes at once,
        // through the same collect operation the advert's panel uses.
        UiKit.Button(main, MenuControls.FreeMissiles, "FREE MISSILES", Anchor.Top, 0, 420, 360, 70).Bind(ButtonEvent.Tap,
            noAds ? ladder.CollectMissiles : () => ladder.gotDiamondsUi.SetActive(true));
        UiKit.Button(main, MenuControls.Developer, "DEVELOPER", Anchor.Top, 0, 505, 360, 70).Bind(ButtonEvent.Tap, m.Ladder.Devloper);
        UiKit.Button(main, MenuControls.Quit, "QUIT", Anchor.Top, 0, 590, 360, 70, UiKit.DangerColor).Bind(ButtonEvent.Tap, m.Menu.QuitGame);
        var sounds = m.Sounds;
        // The caption starts as the text for true whatever the music is doing; the MusicLabel
        // added below gets both the button and the sounds, which is what it needs to correct it.
        var music = UiKit.Button(main, MenuControls.MusicToggle, MusicLabel.Text(true), Anchor.BottomRight, -24, -24, 200, 64);
        // "bg" has to match the name of the music entry in SoundBank.
        music.Bind(ButtonEvent.Tap, () => sounds.StopPlay("bg"));
        music.GameObject.Add(new MusicLabel { button = music, sounds = sounds });
    }

    /// <summary>
    /// Makes one card per car. The card's index, its name in MenuControls and its look in
    /// CarPictures.Cars all follow car - 1, so the three lists must keep the same order.
    /// </summary>
    private static GameObject CarSelection(GameObject canvas, MenuParts m)
    {
        var layer = UiKit.Layer(canvas, "CarSelection");
        // Dark enough that the title and the buttons behind do not read through it.
        UiKit.Backdrop(layer, "CarSelectionBackdrop", 252);
        UiKit.Label(layer, "CarSelectionTitle", "CHOOSE YOUR CAR", Anchor.Top, 0, 112, 800, 70, 56, UiKit.AccentColor);
        string[] names = [MenuControls.SelectCar1, MenuControls.SelectCar2, MenuControls.SelectCar3];
        m.Next.carSelection = layer;
        // Created before the loop, which fills slot car - 1: car 1 goes in slot 0 and car 3 in
        // slot 2.
        m.Next.carCards = new Button?[3];
        for (var car = 1; car <= 3; car++)
        {
            // A copy for the handler: the lambda would otherwise share the loop variable, which is
            // 4 once the loop ends, and every card would pick car 4.
            var n = car;
            // Cars 1, 2 and 3 land at x = -380, 0 and 380; with cards 340 wide that leaves 40
            // between neighbours.
            var card = UiKit.Button(layer, names[car - 1], "", Anchor.Center, (car - 2) * 380, 20, 340, 330, UiKit.PanelColor);
            CarPictures.Build(card.GameObject, car, 50);
            UiKit.Label(card.GameObject, "CarName" + car, CarPictures.Cars[car - 1].Name, Anchor.Bottom, 0, -70, 300, 50, 38);
            UiKit.Label(card.GameObject, "CarPick" + car, "TAP TO DRIVE", Anchor.Bottom, 0, -30, 300, 30, 22, Dim);
            // One tap does two things: it picks the car, and it has Ladder carry on to the
            // briefing. The choice is bound first; keep the pair in this order.
            card.Bind(ButtonEvent.Tap, () => m.Cars.SelectCar(n));
            card.Bind(ButtonEvent.Tap, m.Ladder.GiveRoadAndText);
            m.Next.carCards[car - 1] = card;
        }
        UiKit.Button(layer, MenuControls.BackFromSelectCar, "BACK", Anchor.Bottom, 0, -40, 260, 70).Bind(ButtonEvent.Tap, m.Menu.BackFromSelectCar);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// The three value labels go to Ladder, which owns the numbers; this method only places them.
    /// Rows are 55 apart and 44 high, so a fourth row at 325 would run into the bests line at 330.
    /// </summary>
    private static GameObject MissionPanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "Mission", "LEVEL RUN", 720, 500);
        UiKit.Label(card, "MissionHint", "Cross the roads in time and destroy the boxes.", Anchor.Top, 0, 100, 660, 36, 26, Dim);
        m.Ladder.roadText = Row(card, "Roads to cross", "roadText", 160);
        m.Ladder.timeText = Row(card, "Time limit (seconds)", "timeText", 215);
        m.Ladder.BoxAcheiveText = Row(card, "Boxes to destroy", "BoxAcheiveText", 270);
        BestsLine(card, "MissionBests", 330);
        PlayAndBack(card, MenuControls.MissionPlay, m, layer);
        return layer;
    }

    private static GameObject MissionRacePanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "MissionRace", "RACE", 720, 500);
        UiKit.Label(card, "MissionRaceHint", "Reach the finish before your rivals.", Anchor.Top, 0, 100, 660, 36, 26, Dim);
        // The race briefing has two sources: this behaviour on the card holds the road and rival
        // labels, while the box count below goes to Ladder as in the level run's briefing.
        var rows = card.Add(new RaceBriefingRows());
        rows.roads = Row(card, "Roads to the finish", "RaceRoadsText", 160);
        rows.rivals = Row(card, "Rivals", "RaceRivalsText", 215);
        m.Ladder.BoxAcheiveRaceText = Row(card, "Boxes to destroy", "BoxAcheiveRaceText", 270);
        BestsLine(card, "MissionRaceBests", 330);
        PlayAndBack(card, MenuControls.MissionRacePlay, m, layer);
        return layer;
    }

    /// <summary>
    /// Shared by both briefings. The layer is needed because the way back to the cars must hide the
    /// whole briefing, backdrop included, and not just the card.
    /// </summary>
    private static void PlayAndBack(GameObject card, string playName, MenuParts m, GameObject layer)
    {
        var play = UiKit.Button(card, playName, "PLAY", Anchor.Bottom, 110, -36, 240, 80, UiKit.GoodColor, 38);
        play.Bind(ButtonEvent.Tap, m.Buttons.PlayButton);
        // The run takes the whole screen: the menu's banner goes with the menu.
        play.Bind(ButtonEvent.Tap, m.Ads.HideBanner);
        var carSelection = m.Cars;
        // The name is derived from the play button's, giving "MissionPlayBack" and
        // "MissionRacePlayBack", so the two briefings do not clash.
        UiKit.Button(card, playName + "Back", "CARS", Anchor.Bottom, -150, -36, 200, 80).Bind(ButtonEvent.Tap, () =>
        {
            layer.SetActive(false);
            // Looked up at the tap, since Build sets carSelectionMenu only after this panel is
            // made; copying the layer into a local above would capture it unset.
            carSelection.carSelectionMenu.SetActive(true);
        });
    }

    private static GameObject NotEnoughPanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "NotEnoughMissiles", "NOT ENOUGH MISSILES", 760, 380);
        UiKit.Label(card, "NotEnoughText", "This mission needs at least one missile per box.", Anchor.Top, 0, 110, 700, 40, 28);
        UiKit.Label(card, "NotEnoughText2", "Get free missiles on the main menu.", Anchor.Top, 0, 160, 700, 40, 28, Dim);
        UiKit.Button(card, MenuControls.BackFromNotEnough, "OK", Anchor.Bottom, 0, -36, 240, 80).Bind(ButtonEvent.Tap, m.Ladder.BackFromNotEnoughDiamond);
        return layer;
    }

    private static GameObject DeveloperPanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "Developer", "DEVELOPER", 760, 460);
        UiKit.Label(card, "DeveloperText", "Roadstorm is made by one small studio. Say hello!", Anchor.Top, 0, 100, 700, 40, 26, Dim);
        UiKit.Button(card, MenuControls.Facebook, "FACEBOOK", Anchor.Top, -240, 180, 220, 76, new Rgba(59, 89, 152, 240)).Bind(ButtonEvent.Tap, m.Ladder.Facebook);
        UiKit.Button(card, MenuControls.Instagram, "INSTAGRAM", Anchor.Top, 0, 180, 220, 76, new Rgba(193, 53, 132, 240)).Bind(ButtonEvent.Tap, m.Ladder.Insta);
        UiKit.Button(card, MenuControls.YouTube, "YOUTUBE", Anchor.Top, 240, 180, 220, 76, new Rgba(205, 32, 31, 240)).Bind(ButtonEvent.Tap, m.Ladder.YouTube);
        UiKit.Button(card, MenuControls.DeveloperBack, "BACK", Anchor.Bottom, 0, -36, 240, 76).Bind(ButtonEvent.Tap, m.Ladder.BackDev);
        return layer;
    }

    /// <summary>
    /// The 30 and the 5 in these texts are plain wording; what a tap really gives is decided in the
    /// bound methods, so a changed amount has to be changed here too.
    /// </summary>
    private static GameObject FreeMissilesPanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "FreeMissiles", "FREE MISSILES", 760, 440);
        UiKit.Label(card, "FreeMissilesText", "A gift for the road: take 30 missiles.", Anchor.Top, 0, 110, 700, 40, 28);
        UiKit.Button(card, MenuControls.CollectMissiles, "TAKE 30 MISSILES", Anchor.Top, 0, 180, 420, 80, UiKit.GoodColor).Bind(ButtonEvent.Tap, m.Ladder.CollectMissiles);
        UiKit.Button(card, MenuControls.CollectDiamonds, "TAKE 5 DIAMONDS & DRIVE", Anchor.Top, 0, 275, 420, 64, fontSize: 24).Bind(ButtonEvent.Tap, m.Ads.CollectDiamond);
        // Closes the panel directly through the captured layer; the two gift buttons leave that to
        // the behaviours they call.
        UiKit.Button(card, MenuControls.FreeMissilesClose, "X", Anchor.TopRight, -16, 16, 56, 56, UiKit.DangerColor).Bind(ButtonEvent.Tap, () => layer.SetActive(false));
        return layer;
    }

    /// <summary>
    /// Ads answers the two lower buttons and Ladder the X, so a change to how this panel closes has
    /// to look at both.
    /// </summary>
    private static GameObject NoInternetPanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "NoInternet", "NO INTERNET", 760, 380);
        UiKit.Label(card, "NoInternetText", "Free gifts need the ad network, and it cannot be reached.", Anchor.Top, 0, 110, 700, 40, 26);
        UiKit.Button(card, MenuControls.NoInternetOk, "OK", Anchor.Bottom, -150, -36, 240, 76).Bind(ButtonEvent.Tap, m.Ads.NoInternetAccessOkButton);
        UiKit.Button(card, MenuControls.NoInternetChooseCar, "CHOOSE A CAR", Anchor.Bottom, 150, -36, 280, 76, UiKit.GoodColor).Bind(ButtonEvent.Tap, m.Ads.NoInternetAccessOkButton2);
        UiKit.Button(card, MenuControls.NoInternetClose, "X", Anchor.TopRight, -16, 16, 56, 56, UiKit.DangerColor).Bind(ButtonEvent.Tap, m.Ladder.BackFromNoInternet);
        return layer;
    }

    private static GameObject AllLevelsDonePanel(GameObject canvas, MenuParts m)
    {
        var (layer, card) = Modal(canvas, "AllLevelsDone", "ALL LEVELS DONE", 760, 380);
        // The number of levels is fixed wording and does not follow the ladder's length.
        UiKit.Label(card, "AllLevelsDoneText", "You have beaten all twenty levels. What a drive!", Anchor.Top, 0, 120, 700, 40, 28);
        UiKit.Button(card, MenuControls.AllLevelsDoneOk, "OK", Anchor.Bottom, 0, -36, 240, 80, UiKit.GoodColor).Bind(ButtonEvent.Tap, m.Ladder.AllLevelDoneOkButton);
        return layer;
    }

    /// <summary>A hidden loading panel whose bar follows the scene load under way.</summary>
    public static GameObject LoadingPanel(GameObject canvas, Func<SceneLoadOperation?> operation)
    {
        var layer = UiKit.Layer(canvas, "Loading");
        layer.Add(new Panel { Color = new Rgba(8, 10, 20, 250) });
        UiKit.Label(layer, "LoadingTitle", "LOADING", Anchor.Center, 0, -60, 600, 70, 56, UiKit.AccentColor);
        var bar = UiKit.Fill(layer, "LoadingBar", Anchor.Center, 0, 30, 640, 28, UiKit.AccentColor);
        // Empty at the start, so that the panel does not come up showing a finished load.
        bar.FillAmount = 0;
        layer.Add(new LoadingBar { bar = bar, operation = operation });
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// The common frame of the pop-up panels. It returns two objects because they serve different
    /// ends: callers put their content on the card, but show, hide and store the layer, so that the
    /// backdrop comes and goes with it. The part names derive from name: "Mission" gives
    /// "MissionBackdrop", "MissionCard" and "MissionTitle".
    /// </summary>
    private static (GameObject Layer, GameObject Card) Modal(GameObject canvas, string name, string title, float width, float height)
    {
        var layer = UiKit.Layer(canvas, name);
        // Dark enough that the title and the buttons behind do not read through it.
        UiKit.Backdrop(layer, name + "Backdrop", 245);
        var card = UiKit.Panel(layer, name + "Card", Anchor.Center, 0, 0, width, height);
        UiKit.Label(card, name + "Title", title, Anchor.Top, 0, 28, width - 40, 60, 46, UiKit.AccentColor);
        // Hidden before the caller has added its content; the caller need not hide it again.
        layer.SetActive(false);
        return (layer, card);
    }

    /// <summary>The level's personal bests under a briefing's rows.</summary>
    private static void BestsLine(GameObject card, string name, float y)
    {
        var label = UiKit.Label(card, name, "", Anchor.Top, 0, y, 660, 34, 24, UiKit.AccentColor);
        label.GameObject.Add(new BestsLabel { label = label });
    }

    /// <summary>
    /// Returns only the value label, empty, for the caller to hand to whatever fills it. The
    /// caption is fixed and its object is named after the value's, as in "roadText" and
    /// "roadTextCaption".
    /// </summary>
    private static TextLabel Row(GameObject card, string caption, string name, float y)
    {
        UiKit.Label(card, name + "Caption", caption, Anchor.TopLeft, 60, y, 420, 44, 30, Dim, TextAlign.Left);
        return UiKit.Label(card, name, "", Anchor.TopRight, -60, y, 180, 44, 36, UiKit.AccentColor, TextAlign.Right);
    }
}
