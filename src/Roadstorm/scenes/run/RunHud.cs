namespace Roadstorm.Scenes;

/// <summary>Builds the run display, drive controls, countdown, tutorial panels and game-over menu.</summary>
internal static class RunHud
{
    // Edge margin and the size of the small read-outs at the top corners.
    private const float Margin = 20f;
    private const float CardWidth = 220f;
    private const float CardHeight = 96f;

    /// <summary>Name of the "ROAD +1" flash the cars show; the car builder looks it up on the canvas.</summary>
    public const string LapAnimName = "LapAnim";

    public static void Build(RunSceneContext ctx)
    {
        var canvas = ctx.Canvas;
        BuildTopRow(ctx, canvas);
        BuildHealth(ctx, canvas);
        BuildMissionHints(ctx, canvas);
        BuildDriveControls(ctx, canvas);
        BuildLapFlash(canvas);
        BuildCountdown(ctx, canvas);
        TutorialPanels.Build(ctx, canvas);
        GameOverMenu.Build(ctx, canvas);
    }

    /// <summary>Road progress and boxes on the left, the timer in the middle, missiles and music on the right.</summary>
    private static void BuildTopRow(RunSceneContext ctx, GameObject canvas)
    {
        ctx.RoadUi = UiKit.Panel(canvas, "RoadUi", Anchor.TopLeft, Margin, Margin, CardWidth, CardHeight);
        ctx.Controls.RoadCross = Card(ctx.RoadUi, "ROAD", "RoadCross", "0/0");

        ctx.CollectionUi = UiKit.Panel(canvas, "CollectionUi", Anchor.TopLeft, Margin, Margin * 2 + CardHeight, CardWidth, CardHeight);
        ctx.BoxCounterLabel = Card(ctx.CollectionUi, "BOXES", "BoxCounter", "0");

        ctx.TimeUi = UiKit.Panel(canvas, "TimeUi", Anchor.Top, 0, Margin, CardWidth, CardHeight);
        ctx.TimerLabel = Card(ctx.TimeUi, "TIME", "Timer", "", TextAlign.Center);

        ctx.MissileUi = UiKit.Panel(canvas, "MissileUi", Anchor.TopRight, -Margin, Margin, CardWidth, CardHeight);
        ctx.Controls.missileText = Card(ctx.MissileUi, "MISSILES", "MissileStock", "0", TextAlign.Right);

        ctx.Mute = UiKit.Group(canvas, "Mute", Anchor.TopRight, -Margin, Margin * 2 + CardHeight, CardWidth, 56);
        var music = UiKit.Button(ctx.Mute, RunControls.MusicToggle, "MUSIC ON / OFF", Anchor.Center, 0, 0, CardWidth, 56,
            new Rgba(60, 70, 96, 230), 22f);
        var sounds = ctx.Sounds;
        music.Bind(ButtonEvent.Tap, () => sounds.StopPlay("bg"));
    }

    /// <summary>A caption over a big number, the read-out style of the whole display.</summary>
    private static TextLabel Card(GameObject panel, string caption, string valueName, string value, TextAlign align = TextAlign.Left)
    {
        var x = align == TextAlign.Right ? -16f : 16f;
        var anchorTop = align switch { TextAlign.Right => Anchor.TopRight, TextAlign.Center => Anchor.Top, _ => Anchor.TopLeft };
        var anchorBottom = align switch { TextAlign.Right => Anchor.BottomRight, TextAlign.Center => Anchor.Bottom, _ => Anchor.BottomLeft };
        if (align == TextAlign.Center) x = 0;
        UiKit.Label(panel, valueName + "Caption", caption, anchorTop, x, 8, CardWidth - 32, 24, 20f, UiKit.AccentColor, align);
        return UiKit.Label(panel, valueName, value, anchorBottom, x, -6, CardWidth - 32, 58, 50f, UiKit.TextColor, align);
    }

    /// <summary>
    /// The health bar: shown on a hit and hidden again a moment later. Its fill carries the health
    /// script, which must start with the scene although the car hides the bar on its own start.
    /// </summary>
    private static void BuildHealth(RunSceneContext ctx, GameObject canvas)
    {
        ctx.HealthUi = UiKit.Group(canvas, "HealthUi", Anchor.Top, 0, Margin * 2 + CardHeight, 380, 56);
        ctx.HealthBar = UiKit.Panel(ctx.HealthUi, "HealthBar", Anchor.Center, 0, 0, 380, 56);
        UiKit.Label(ctx.HealthBar, "HealthCaption", "HEALTH", Anchor.Left, 14, 0, 100, 30, 20f, UiKit.AccentColor, TextAlign.Left);
        var fill = UiKit.Fill(ctx.HealthBar, "HealthFill", Anchor.Right, -14, 0, 250, 26, new Rgba(70, 210, 90));
        fill.Background = new Rgba(70, 20, 20, 220);
        fill.GameObject.Add(new HealthBarScript());
    }

    /// <summary>One line under the timer that says what this run asks for.</summary>
    private static void BuildMissionHints(RunSceneContext ctx, GameObject canvas)
    {
        var y = Margin * 3 + CardHeight + 56;
        ctx.LevelRunInfo = UiKit.Group(canvas, "LevelRunInfo", Anchor.Top, 0, y, 620, 30);
        UiKit.Label(ctx.LevelRunInfo, "LevelRunHint", "Reach the road target in time and hit the boxes", Anchor.Center, 0, 0, 620, 30, 22f);
        ctx.RaceInfo = UiKit.Group(canvas, "RaceInfo", Anchor.Top, 0, y, 620, 30);
        UiKit.Label(ctx.RaceInfo, "RaceHint", "Beat the rival to the finish and hit the boxes", Anchor.Center, 0, 0, 620, 30, 22f);
        ctx.LevelRunInfo.SetActive(!ctx.IsRace);
        ctx.RaceInfo.SetActive(ctx.IsRace);
    }

    /// <summary>The speed read-out at the bottom centre, brake at the left, fire and accelerate at the right.</summary>
    private static void BuildDriveControls(RunSceneContext ctx, GameObject canvas)
    {
        var controls = ctx.Controls;
        ctx.LightyScreenUi = UiKit.Layer(canvas, "LightyScreenUi");
        var lighty = ctx.LightyScreenUi;

        var speed = UiKit.Panel(lighty, "SpeedDisplay", Anchor.Bottom, 0, -Margin, 380, 104);
        controls.speedText = UiKit.Label(speed, "SpeedCaption", "Speed :", Anchor.Left, 16, 6, 110, 40, 24f, UiKit.AccentColor, TextAlign.Left);
        controls.carSpeed = UiKit.Label(speed, "SpeedValue", "0", Anchor.Center, 10, 0, 150, 84, 72f, UiKit.TextColor);
        controls.kmhText = UiKit.Label(speed, "SpeedUnit", "Kmh", Anchor.Right, -16, 6, 70, 40, 24f, UiKit.AccentColor, TextAlign.Right);

        var brake = UiKit.Button(lighty, RunControls.Brake, "BRAKE", Anchor.BottomLeft, Margin, -Margin, 200, 150, UiKit.DangerColor, 34f);
        brake.Bind(ButtonEvent.Press, controls.TappingBrake).Bind(ButtonEvent.Release, controls.NotTappingBrake);

        var accelerate = UiKit.Button(lighty, RunControls.Accelerate, "GO", Anchor.BottomRight, -Margin, -Margin, 200, 150, UiKit.GoodColor, 40f);
        accelerate.Bind(ButtonEvent.Press, controls.TappingRace).Bind(ButtonEvent.Release, controls.NotTappingRace);

        var fire = UiKit.Button(lighty, RunControls.Fire, "FIRE", Anchor.BottomRight, -(Margin * 2 + 200), -Margin, 160, 150,
            new Rgba(230, 140, 20, 240), 34f);
        fire.Bind(ButtonEvent.Tap, controls.TapForLaunch);
    }

    /// <summary>The short "ROAD +1" flash of a completed segment.</summary>
    private static void BuildLapFlash(GameObject canvas)
    {
        var flash = UiKit.Group(canvas, LapAnimName, Anchor.Center, 0, -170, 400, 80);
        UiKit.Label(flash, "LapText", "ROAD +1", Anchor.Center, 0, 0, 400, 80, 64f, UiKit.AccentColor);
        flash.SetActive(false);
    }

    /// <summary>The big 3, 2, 1 in the middle of the screen; hidden until the countdown shows it.</summary>
    private static void BuildCountdown(RunSceneContext ctx, GameObject canvas)
    {
        var display = UiKit.Group(canvas, "CountDown", Anchor.Center, 0, -30, 320, 240);
        UiKit.Label(display, "CountDownNumber", "3", Anchor.Center, 0, 0, 320, 240, 200f, UiKit.AccentColor);
        display.SetActive(false);
        ctx.Countdown.CountDown = display;
    }
}
