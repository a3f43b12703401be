namespace Roadstorm.Tests;

public class SceneSmokeTests
{
    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Run)]
    public void Scene_runs_a_few_seconds_without_errors(int scene)
    {
        var session = GameSession.Start(new GameSessionOptions { StartScene = scene });
        session.Step(180);
        Assert.Equal(scene, session.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(0, session.Runtime.ErrorCount);
    }
}
