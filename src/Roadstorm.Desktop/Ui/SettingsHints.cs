using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The settings screen's help line for each kind of row, naming the inputs of the device in use as
/// the action table binds them (the arrows and Enter on the keyboard, the D-pad and the face button
/// on a pad). Made once per device and binding, not every frame.
/// </summary>
public sealed record SettingsHints(string Tabs, string Binding, string Reset, string Value)
{
    public static SettingsHints For(ActionMap map, InputDevice device, PadFamily family)
    {
        // The mouse player reads the keyboard's names: the screen's own keys still work.
        var shown = device == InputDevice.Pad ? InputDevice.Pad : InputDevice.Keyboard;
        string Name(InputAction action) => InputNames.ForAction(map, action, shown, family, most: 1);
        var sideways = $"{Name(InputAction.FocusLeft)} / {Name(InputAction.FocusRight)}";
        var confirm = Name(InputAction.Confirm);
        // Clearing a slot is the Delete key's alone.
        var clear = shown == InputDevice.Pad ? "" : "  ·  Del: clear it";
        return new SettingsHints(
            $"{sideways}: section  ·  {Name(InputAction.FocusDown)}: the settings",
            $"{sideways}: choose an input  ·  {confirm}: press its new one{clear}",
            $"{confirm}: every key and pad button back as it was first",
            $"{sideways}: change  ·  changes apply and are saved at once");
    }
}
