namespace Roadstorm.Scenes;

/// <summary>The menu a lost run ends on: why it ended and its figures; replay the level or go back to the main menu.</summary>
internal static class GameOverMenu
{
    private const float Width = 780;

    public static void Build(RunSceneContext ctx, GameObject canvas)
    {
        var menu = UiKit.Layer(canvas, "GameOverMenu");
        UiKit.Backdrop(menu, "GameOverBackdrop", 160);
        var panel = UiKit.Panel(menu, "GameOverPanel", Anchor.Center, 0, 0, Width, 480);
        UiKit.Label(panel, "GameOverTitle", "GAME OVER", Anchor.Top, 0, 22, 520, 84, 72f, new Rgba(240, 80, 60));
        ctx.Watch.gameOverResults = ResultsWidgets.Build(panel, "GameOver", 112, Width, UiKit.TextColor);
        var buttons = ctx.Buttons;
        UiKit.Button(panel, RunControls.GameOverReplay, "REPLAY", Anchor.BottomLeft, 60, -30, 240, 90, UiKit.GoodColor, 34f)
            .Bind(ButtonEvent.Tap, buttons.AgainThisOne);
        UiKit.Button(panel, RunControls.GameOverBack, "MENU", Anchor.BottomRight, -60, -30, 240, 90, UiKit.ButtonColor, 34f)
            .Bind(ButtonEvent.Tap, buttons.BackButton);
        menu.SetActive(false);
        ctx.GameOverMenu = menu;
    }
}
