/*
 * Turns input bindings into short labels without keeping any state. Of is the common entry: it
 * reads the binding's source, unpacks its code and hands it to Key, Button or Axis. Axis passes
 * triggers on to Button, so a trigger bound as an axis and one bound as a button get the same
 * name. ForAction looks up an action's bindings in the map and joins the names Of gives them. In
 * Button the first matching arm wins, so a family's own arm has to stand above the catch-all for
 * the same button.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// What an input is called on screen: keys by their keycap, pad buttons by the name the pad's own
/// family prints on them (the bottom face button is A on an Xbox pad, Cross on a PlayStation pad
/// and B on a Nintendo pad).
/// </summary>
public static class InputNames
{
    /// <summary>
    /// Keys that share a legend share a name: both Shifts give "Shift", and both Enters "Enter".
    /// ForAction relies on this to list such a pair once. Digits are counted from the first key of
    /// their range, so Kp7 is 7 past Kp0 and gives "Num 7"; the cast to char matters there, as '0'
    /// + 7 alone is the number 55. Keys without an arm show their enum name, so one with an
    /// unfriendly name needs an arm of its own.
    /// </summary>
    public static string Key(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => "←",
        KeyboardKey.Right => "→",
        KeyboardKey.Up => "↑",
        KeyboardKey.Down => "↓",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Enter => "Enter",
        KeyboardKey.KpEnter => "Enter",
        KeyboardKey.Backspace => "Bksp",
        KeyboardKey.LeftShift or KeyboardKey.RightShift => "Shift",
        KeyboardKey.LeftControl or KeyboardKey.RightControl => "Ctrl",
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => "Alt",
        KeyboardKey.PageUp => "PgUp",
        KeyboardKey.PageDown => "PgDn",
        KeyboardKey.Delete => "Del",
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => "Num " + (char)('0' + (key - KeyboardKey.Kp0)),
        _ => key.ToString(),
    };

    /// <summary>A pad button's printed name in a family.</summary>
    public static string Button(GamepadButton button, PadFamily family) => (button, family) switch
    {
        (GamepadButton.RightFaceDown, PadFamily.Xbox) => "A",
        (GamepadButton.RightFaceRight, PadFamily.Xbox) => "B",
        (GamepadButton.RightFaceLeft, PadFamily.Xbox) => "X",
        (GamepadButton.RightFaceUp, PadFamily.Xbox) => "Y",
        (GamepadButton.RightFaceDown, PadFamily.PlayStation) => "Cross",
        (GamepadButton.RightFaceRight, PadFamily.PlayStation) => "Circle",
        (GamepadButton.RightFaceLeft, PadFamily.PlayStation) => "Square",
        (GamepadButton.RightFaceUp, PadFamily.PlayStation) => "Triangle",
        (GamepadButton.RightFaceDown, PadFamily.Nintendo) => "B",
        (GamepadButton.RightFaceRight, PadFamily.Nintendo) => "A",
        (GamepadButton.RightFaceLeft, PadFamily.Nintendo) => "Y",
        (GamepadButton.RightFaceUp, PadFamily.Nintendo) => "X",
        (GamepadButton.RightFaceDown, _) => "South",
        (GamepadButton.RightFaceRight, _) => "East",
        (GamepadButton.RightFaceLeft, _) => "West",
        (GamepadButton.RightFaceUp, _) => "North",
        (GamepadButton.LeftTrigger1, PadFamily.Xbox) => "LB",
        (GamepadButton.RightTrigger1, PadFamily.Xbox) => "RB",
        (GamepadButton.LeftTrigger2, PadFamily.Xbox) => "LT",
        (GamepadButton.RightTrigger2, PadFamily.Xbox) => "RT",
        (GamepadButton.LeftTrigger1, PadFamily.Nintendo) => "L",
        (GamepadButton.RightTrigger1, PadFamily.Nintendo) => "R",
        (GamepadButton.LeftTrigger2, PadFamily.Nintendo) => "ZL",
        (GamepadButton.RightTrigger2, PadFamily.Nintendo) => "ZR",
        (GamepadButton.LeftTrigger1, _) => "L1",
        (GamepadButton.RightTrigger1, _) => "R1",
        (GamepadButton.LeftTrigger2, _) => "L2",
        (GamepadButton.RightTrigger2, _) => "R2",
        (GamepadButton.MiddleRight, PadFamily.Xbox) => "Menu",
        (GamepadButton.MiddleLeft, PadFamily.Xbox) => "View",
        (GamepadButton.MiddleRight, PadFamily.PlayStation) => "Options",
        (GamepadButton.MiddleLeft, PadFamily.PlayStation) => "Share",
        (GamepadButton.MiddleRight, PadFamily.Nintendo) => "+",
        (GamepadButton.MiddleLeft, PadFamily.Nintendo) => "−",
        (GamepadButton.MiddleRight, _) => "Start",
        (GamepadButton.MiddleLeft, _) => "Select",
        (GamepadButton.Middle, PadFamily.PlayStation) => "PS",
        (GamepadButton.Middle, PadFamily.Nintendo) => "Home",
        (GamepadButton.Middle, _) => "Guide",
        (GamepadButton.LeftFaceUp, _) => "D-pad ↑",
        (GamepadButton.LeftFaceDown, _) => "D-pad ↓",
        (GamepadButton.LeftFaceLeft, _) => "D-pad ←",
        (GamepadButton.LeftFaceRight, _) => "D-pad →",
        (GamepadButton.LeftThumb, PadFamily.PlayStation) => "L3",
        (GamepadButton.RightThumb, PadFamily.PlayStation) => "R3",
        (GamepadButton.LeftThumb, _) => "LS",
        (GamepadButton.RightThumb, _) => "RS",
        _ => button.ToString(),
    };

    /// <summary>An axis direction: a stick pushed one way, or a trigger pulled (named as its button).</summary>
    public static string Axis(GamepadAxis axis, bool positive, PadFamily family) => axis switch
    {
        GamepadAxis.LeftTrigger => Button(GamepadButton.LeftTrigger2, family),
        GamepadAxis.RightTrigger => Button(GamepadButton.RightTrigger2, family),
        GamepadAxis.LeftX => positive ? "L stick →" : "L stick ←",
        GamepadAxis.LeftY => positive ? "L stick ↓" : "L stick ↑",
        GamepadAxis.RightX => positive ? "R stick →" : "R stick ←",
        _ => positive ? "R stick ↓" : "R stick ↑",
    };

    /// <summary>
    /// Code means something different for each source: a keyboard key, a pad button, or an axis
    /// times two plus one for the positive direction. Code 2 is therefore LeftY pushed negative, "L
    /// stick ↑", and code 3 is "L stick ↓". InputGlyphs.Stick reads the same packing. A source that
    /// is none of the three is called "Mouse" whatever its code.
    /// </summary>
    public static string Of(InputBinding input, PadFamily family) => input.Source switch
    {
        InputSource.Key => Key((KeyboardKey)input.Code),
        InputSource.PadButton => Button((GamepadButton)input.Code, family),
        InputSource.PadAxis => Axis((GamepadAxis)(input.Code / 2), input.Code % 2 == 1, family),
        _ => "Mouse",
    };

    /// <summary>The first inputs of an action for a device, by name ("A / ←"), or "(none)".</summary>
    public static string ForAction(ActionMap map, InputAction action, InputDevice device, PadFamily family, int most = 2)
    {
        // Any device other than the pad gets the keyboard side of the map.
        var inputs = device == InputDevice.Pad ? map.PadOf(action) : map.KeysOf(action);
        // An action with nothing bound still gives text to show, where joining no names would give
        // an empty string.
        if (inputs.Count == 0) return "(none)";
        var names = new List<string>();
        foreach (var input in inputs)
        {
            // Compared by name and not by binding, since different inputs can read the same: on an
            // Xbox pad the left trigger is "LT" both as an axis and as a button. The lists are
            // short, so a linear search is enough.
            var name = Of(input, family);
            if (!names.Contains(name)) names.Add(name);
            // The limit counts distinct names and not bindings: with most at 2, left Shift, right
            // Shift, A and B give "Shift / A". It is tested for equality after a name is in, so
            // most has to be at least 1 to limit anything.
            if (names.Count == most) break;
        }
        // Names keep the order of the map's bindings, so the ones bound first are those shown.
        return string.Join(" / ", names);
    }
}
