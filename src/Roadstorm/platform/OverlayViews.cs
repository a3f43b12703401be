namespace Roadstorm.Platform;

/// <summary>Puts a platform view on screen: into the current scene's canvas, drawn over the scene's own widgets.</summary>
internal static class OverlayViews
{
    public const string CanvasName = "Canvas";

    /// <summary>A full-screen root for a view.</summary>
    public static GameObject Root(string name)
    {
        var root = new GameObject(name);
        root.Add(UiRect.Fill());
        return root;
    }

    public static GameObject Spawn(GameRuntime runtime, GameObject view)
    {
        // A scene without an interface still gets the overlay, full-screen on its own.
        var canvas = runtime.FindByName(CanvasName);
        return runtime.Spawn(view, parent: canvas);
    }
}
