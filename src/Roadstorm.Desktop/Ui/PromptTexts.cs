using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The game's labels that name an input (the car cards' "TAP TO DRIVE", the tutorial's lines on
/// steering, firing and the pedals), said again with the inputs of the device in use as the
/// action table binds them. With the mouse the game's own words stand. Made again only when the
/// device or the bindings change, so drawing a frame allocates nothing.
/// </summary>
public sealed class PromptTexts
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private ActionMap? map;
    private InputDevice device;
    private PadFamily family;

    /// <summary>The text for a label object, or null to keep the game's.</summary>
    public string? For(GameObject label) => texts.TryGetValue(label.Name, out var text) ? text : null;

    public void Follow(ActionMap actions, InputDevice inUse, PadFamily pad)
    {
        if (ReferenceEquals(actions, map) && inUse == device && pad == family) return;
        map = actions;
        device = inUse;
        family = pad;
        texts.Clear();
        if (device == InputDevice.Mouse) return;
        foreach (var (name, text) in Build(actions, device, family)) texts[name] = text;
    }

    /// <summary>The replaced labels by object name, for one device.</summary>
    public static IEnumerable<(string Name, string Text)> Build(ActionMap map, InputDevice device, PadFamily family)
    {
        string Names(InputAction a) => InputNames.ForAction(map, a, device, family);
        var drive = $"{InputNames.ForAction(map, InputAction.Confirm, device, family, most: 1).ToUpperInvariant()} TO DRIVE";
        for (var car = 1; car <= 3; car++) yield return ("CarPick" + car, drive);
        var steer = device == InputDevice.Pad
            ? $"Steer with the {(map.SteerAxis == Raylib_cs.GamepadAxis.RightX ? "right" : "left")} stick, or {Names(InputAction.SteerLeft)} and {Names(InputAction.SteerRight)}."
            : $"Steer with {Names(InputAction.SteerLeft)} and {Names(InputAction.SteerRight)}.";
        yield return ("TutorialMissionLine3", steer);
        yield return ("TutorialFireLine0", $"{Names(InputAction.Fire)} launches a missile.");
        yield return ("TutorialAccelerateLine0", $"Hold {Names(InputAction.Accelerate)} to speed up.");
        yield return ("TutorialBrakeLine0", $"Hold {Names(InputAction.Brake)} to slow down");
    }
}
