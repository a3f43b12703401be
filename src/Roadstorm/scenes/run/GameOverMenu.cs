namespace Roadstorm.Scenes;

/// <summary>The menu a lost run ends on: replay the level or go back to the main menu.</summary>
internal static class GameOverMenu
{
    public static void Build(RunSceneContext ctx, GameObject canvas)
    {
        var menu = UiKit.Layer(canvas, "GameOverMenu");
        UiKit.Backdrop(menu, "GameOverBackdrop", 160);
        var panel = UiKit.Panel(menu, "GameOverPanel", Anchor.Center, 0, 0, 560, 330);
        UiKit.Label(panel, "GameOverTitle", "GAME OVER", Anchor.Top, 0, 30, 520, 90, 76f, new Rgba(240, 80, 60));
        var buttons = ctx.Buttons;
        UiKit.Button(panel, RunControls.GameOverReplay, "REPLAY", Anchor.BottomLeft, 40, -40, 220, 90, UiKit.GoodColor, 34f)
            .Bind(ButtonEvent.Tap, buttons.AgainThisOne);
        UiKit.Button(panel, RunControls.GameOverBack, "MENU", Anchor.BottomRight, -40, -40, 220, 90, UiKit.ButtonColor, 34f)
            .Bind(ButtonEvent.Tap, buttons.BackButton);
        menu.SetActive(false);
        ctx.GameOverMenu = menu;
    }
}
