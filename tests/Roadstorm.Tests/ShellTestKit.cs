namespace Roadstorm.Tests;

/// <summary>Helpers for the menu and the scene flow on the headless session.</summary>
internal static class ShellTestKit
{
    public static GameSession Menu(IPreferenceStore? prefs = null, Action<GameRuntime>? services = null, bool standInRun = true,
        bool surviveErrors = false)
    {
        var session = GameSession.Start(new GameSessionOptions
        {
            StartScene = GameScenes.Menu,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            ConfigureServices = services,
            SurviveBehaviourErrors = surviveErrors,
        });
        if (standInRun) session.Runtime.Scenes.Register(GameScenes.Run, "Run", StandInRunScene.Build);
        session.Step();
        return session;
    }

    public static GameObject Object(this GameSession session, string name) =>
        session.Runtime.LiveObjects.First(o => o.Name == name);

    public static bool Shown(this GameSession session, string name) => session.Object(name).ActiveInHierarchy;

    public static string Text(this GameSession session, string name) => session.Object(name).Get<TextLabel>()!.Text;

    public static void TapOrFail(this GameSession session, string control)
    {
        Assert.True(session.Tap(control), $"control {control} is not on screen");
        session.Step();
    }

    public static float Level(this GameSession session) => session.Prefs.GetFloat(SavedKeys.Level);

    public static void StepUntilScene(this GameSession session, int scene)
    {
        Assert.True(session.StepUntil(() => session.Runtime.Scenes.ActiveSceneIndex == scene, 120), $"scene {scene} never loaded");
        session.Step();
    }
}

/// <summary>
/// The run scene's progression with a stand-in run display in place of the run core: no car and no
/// countdown, so a test decides the counters itself.
/// </summary>
internal static class StandInRunScene
{
    public static void Build(GameRuntime runtime, List<GameObject> roots)
    {
        var ctx = new RunSceneContext(runtime, roots);
        ctx.TimeUi = UiKit.Layer(ctx.Canvas, "TimeUi");
        ctx.TimerLabel = UiKit.Label(ctx.TimeUi, "Timer", "", Anchor.Top, 0, 0, 200, 40);
        ctx.LevelRunInfo = UiKit.Layer(ctx.Canvas, "LevelRunInfo");
        ctx.RaceInfo = UiKit.Layer(ctx.Canvas, "RaceInfo");
        var over = UiKit.Layer(ctx.Canvas, "GameOverMenu");
        UiKit.Button(over, RunControls.GameOverReplay, "REPLAY", Anchor.Center, -100, 0, 180, 80).Bind(ButtonEvent.Tap, ctx.Buttons.AgainThisOne);
        UiKit.Button(over, RunControls.GameOverBack, "MENU", Anchor.Center, 100, 0, 180, 80).Bind(ButtonEvent.Tap, ctx.Buttons.BackButton);
        over.SetActive(false);
        ctx.GameOverMenu = over;
        RunProgression.Build(ctx);
        // The run core's holders, asleep: the referee reaches them, but nothing of the run core runs.
        var core = ctx.AddRoot(new GameObject("RunCore"));
        core.SetActive(false);
        core.AddChild(new GameObject("DataImplementer")).Add(ctx.Data);
        core.AddChild(new GameObject("Road")).Add(ctx.Road);
        ctx.AddRoot(new GameObject("AudioManager")).Add(ctx.Sounds);
        ctx.Sounds.sounds = SoundBank.Entries();
        ctx.AddRoot(ctx.Canvas);
    }

    /// <summary>The run is live, as the car and the countdown make it.</summary>
    public static void GoLive()
    {
        DriveCar.canDrive = true;
        CountDownScript.start2ndScene = true;
    }
}
