namespace Roadstorm.Desktop.Input;

/// <summary>Finds the visible on-screen control with a given name, as the scene names its controls.</summary>
public static class ControlFinder
{
    public static Button? Visible(GameRuntime runtime, string name)
    {
        var objects = runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Name != name) continue;
            if (obj.Get<Button>() is { } button && obj.ActiveInHierarchy) return button;
        }
        return null;
    }

    /// <summary>The first visible control among the names, in the order given.</summary>
    public static Button? FirstVisible(GameRuntime runtime, ReadOnlySpan<string> names)
    {
        foreach (var name in names)
            if (Visible(runtime, name) is { } button) return button;
        return null;
    }
}
