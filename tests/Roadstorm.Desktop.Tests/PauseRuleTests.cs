using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The pause menu opens over a run, never over the menus or an end-of-run menu.</summary>
[Collection(GameSessionCollection.Name)]
public class PauseRuleTests
{
    [Fact]
    public void The_pause_menu_may_open_during_a_run_and_not_once_it_has_ended()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(Roadstorm.Run.SavedKeys.TeachPlayer, 100);
        prefs.SetInt(Roadstorm.Run.SavedKeys.Road, 50);
        prefs.SetFloat(Roadstorm.Run.SavedKeys.Time, 2);
        var run = GameSession.Start(new GameSessionOptions { StartScene = GameScenes.Run, Prefs = prefs });
        Assert.True(PauseRule.MayOpen(run.Runtime), "in the countdown");
        Assert.True(run.StepUntil(() => Roadstorm.Run.GameState.RunIsLive, 400));
        Assert.True(PauseRule.MayOpen(run.Runtime), "in the live run");
        // Two seconds on the clock: the run ends on the game-over menu.
        Assert.True(run.StepUntil(() => run.IsVisible("GameOverMenu"), 60 * 10));
        Assert.False(PauseRule.MayOpen(run.Runtime));

        var menu = GameSession.Start(new GameSessionOptions());
        menu.Step();
        Assert.False(PauseRule.MayOpen(menu.Runtime));
    }
}
