namespace Roadstorm.Hosting;

/// <summary>
/// Operations of the game that the host calls itself rather than through an on-screen control:
/// the pause menu's "Main menu" runs the back operation the end-of-run menus are bound to. They go
/// through <see cref="GameSession.Apply"/> as <see cref="InputKind.Call"/> events, so a recording
/// holds them (`<frame> call back`) and a replay calls them at the same frame.
/// </summary>
public static class HostCalls
{
    /// <summary>Leave the run for the main menu, as the end-of-run menus' back controls do.</summary>
    public const string Back = "back";

    /// <summary>
    /// On the main menu, take back the step a REPLAY of a won level made: the saved level goes up
    /// by one and that level is briefed with the car of the last run, exactly as the win's NEXT does.
    /// The host offers it only while the furthest win is above the saved level.
    /// </summary>
    public const string Continue = "continue";

    public static IReadOnlySet<string> All { get; } = new HashSet<string>(StringComparer.Ordinal) { Back, Continue };

    public static string Names => string.Join(", ", All.Order(StringComparer.Ordinal));

    /// <summary>
    /// Runs the named operation at once; false when it is unknown or cannot be done in this scene.
    /// A failing operation is logged and counts as done when the session survives behaviour errors,
    /// as a failing button would.
    /// </summary>
    public static bool TryRun(GameSession session, string name)
    {
        var runtime = session.Runtime;
        switch (name)
        {
            case Back:
                // Only a run has a main menu to go back to.
                if (runtime.Scenes.ActiveSceneIndex != GameScenes.Run) return false;
                var handler = runtime.FindObjectOfType<ButtonsHandler>();
                if (handler is null) return false;
                Guard(runtime, handler.BackButton, "ButtonsHandler.BackButton");
                return true;
            case Continue:
                return runtime.Scenes.ActiveSceneIndex == GameScenes.Menu && ContinueFromMenu(runtime);
            default:
                return false;
        }
    }

    private static bool ContinueFromMenu(GameRuntime runtime)
    {
        var next = runtime.FindObjectOfType<NextMission>();
        var menu = runtime.FindObjectOfType<MainMenu>();
        // Only from the main menu itself, with no car selection or panel over it.
        if (next?.play is not { } play || !play.GameObject.ActiveInHierarchy || menu?.carSelection is not { ActiveSelf: false }) return false;
        var prefs = runtime.Prefs;
        var level = prefs.GetFloat(SavedKeys.Level) + 1;
        prefs.SetFloat(SavedKeys.Level, level);
        // The win's own way to this briefing never carries a raise into it: a shifted level sets
        // the flag again when PLAY announces it, as the back control of the level-up menu would.
        LevelUp.canLevelIncrease = false;
        runtime.Log.Write($"Continuing at level {NumberText.Of((int)level)}, the furthest level won");
        return next.Begin(DrivenCar.Of(runtime));
    }

    private static void Guard(GameRuntime runtime, Action operation, string where)
    {
        if (runtime.RethrowExceptions)
        {
            operation();
            return;
        }
        try
        {
            operation();
        }
        catch (Exception e)
        {
            runtime.Log.Write($"error in {where}: {e.GetType().Name}: {e.Message}");
        }
    }
}
