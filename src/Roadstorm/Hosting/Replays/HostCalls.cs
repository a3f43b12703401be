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

    public static IReadOnlySet<string> All { get; } = new HashSet<string>(StringComparer.Ordinal) { Back };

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
            default:
                return false;
        }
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
