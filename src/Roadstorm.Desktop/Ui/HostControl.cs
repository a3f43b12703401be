namespace Roadstorm.Desktop.Ui;

/// <summary>
/// A button of the host's own (SETTINGS on the main menu) among the game's controls: it takes the
/// focus and the clicks like them, but pressing it runs host code instead of tapping a control of
/// the session.
/// </summary>
public sealed class HostControl(string name, Action press)
{
    public string Name { get; } = name;

    /// <summary>What the button says.</summary>
    public string Label { get; init; } = name;

    public void Press() => press();
}
