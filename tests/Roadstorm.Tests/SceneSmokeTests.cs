namespace Roadstorm.Tests;

public class SceneSmokeTests
{
    // Run as the shipped game runs: a behaviour that throws is logged and counted, not rethrown, so
    // the count and the log are what can fail here.
    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Run)]
    public void Scene_runs_a_few_seconds_without_errors(int scene)
    {
        var session = GameSession.Start(new GameSessionOptions { StartScene = scene, SurviveBehaviourErrors = true, CaptureLog = true });
        session.Step(180);
        Assert.Equal(scene, session.Runtime.Scenes.ActiveSceneIndex);
        Assert.DoesNotContain(session.LogLines, l => l.StartsWith("error in ", StringComparison.Ordinal));
        Assert.Equal(0, session.Runtime.ErrorCount);
    }
}
