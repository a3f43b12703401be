namespace Roadstorm.Desktop.Input;

/// <summary>Finds which of some on-screen controls is showing, by the names the scenes give them.</summary>
public static class ControlFinder
{
    /// <summary>The first visible control among the names, in the order given, or null.</summary>
    public static string? FirstVisible(GameSession session, ReadOnlySpan<string> names)
    {
        foreach (var name in names)
            if (session.FindButton(name) is not null) return name;
        return null;
    }
}
