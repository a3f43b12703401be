namespace Roadstorm.Hosting;

/// <summary>
/// Plays the game through the inputs a player has: the tilt, the accelerate and brake controls,
/// fire, and taps on the menus' controls. It looks at the scene only to see what a player would see.
/// </summary>
public sealed class Autopilot
{
    private readonly RoadView view = new();
    private readonly DrivingPilot driver = new();
    private readonly MenuPilot menus = new();
    private bool holdingAccelerate;
    private bool holdingBrake;
    private int lastLoads = -1;
    private bool countdownSeen;

    public bool LadderDone => menus.LadderDone;

    /// <summary>Gives this frame's input; call before each simulation step.</summary>
    public void BeforeFrame(GameSession session)
    {
        var runtime = session.Runtime;
        if (runtime.Scenes.LoadsCompleted != lastLoads)
        {
            lastLoads = runtime.Scenes.LoadsCompleted;
            holdingAccelerate = holdingBrake = false;
            driver.Reset();
            menus.Reset();
            countdownSeen = false;
        }
        menus.BeforeFrame(session);
        // A fresh run scene still shows the last run's flags for a frame; a run begins after its countdown.
        if (runtime.Scenes.ActiveSceneIndex == GameScenes.Run && !CountDownScript.start2ndScene) countdownSeen = true;
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Run || !countdownSeen || !GameState.RunIsLive)
        {
            if (session.Tilt != 0) session.Tilt = 0;
            return;
        }
        view.Look(runtime);
        // What the display shows: the missile stock and the box counter against the mission's target.
        var boxesNeeded = session.Prefs.GetInt(SavedKeys.Collect) - Progression.healthBarCollectionText.collectBox;
        var intent = driver.Decide(view, session.Prefs.GetInt(SavedKeys.Missiles), boxesNeeded);
        if (session.Tilt != intent.Tilt) session.Tilt = intent.Tilt;
        holdingAccelerate = Hold(session, RunControls.Accelerate, holdingAccelerate, intent.Accelerate);
        holdingBrake = Hold(session, RunControls.Brake, holdingBrake, intent.Brake);
        if (intent.Fire) session.Tap(RunControls.Fire);
    }

    private static bool Hold(GameSession session, string control, bool held, bool want)
    {
        if (held == want) return held;
        var done = want ? session.Press(control) : session.Release(control);
        return done ? want : held;
    }
}
