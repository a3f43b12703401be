using System.Globalization;
using Raylib_cs;

namespace Roadstorm.Desktop.Input;

public enum InputSource { Key, PadButton, PadAxis, Mouse }

/// <summary>
/// One physical input: a key, a pad button, or one direction of a pad axis ("LeftX-" is the left
/// stick pushed left). Axis directions act as buttons once pushed past their threshold.
/// </summary>
public readonly record struct InputBinding(InputSource Source, int Code)
{
    public static InputBinding Key(KeyboardKey key) => new(InputSource.Key, (int)key);
    public static InputBinding Pad(GamepadButton button) => new(InputSource.PadButton, (int)button);
    public static InputBinding Axis(GamepadAxis axis, bool positive) => new(InputSource.PadAxis, AxisCode(axis, positive));

    public static int AxisCode(GamepadAxis axis, bool positive) => (int)axis * 2 + (positive ? 1 : 0);

    /// <summary>A key name as raylib spells it ("A", "Space", "Kp6"); numbers are refused, not read as codes.</summary>
    public static bool TryParseKey(string name, out InputBinding binding)
    {
        binding = default;
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (!Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) || key == KeyboardKey.Null || !Enum.IsDefined(key)) return false;
        binding = Key(key);
        return true;
    }

    /// <summary>A pad button as raylib names it ("RightFaceDown") or an axis direction ("LeftX-", "RightTrigger+").</summary>
    public static bool TryParsePad(string name, out InputBinding binding)
    {
        binding = default;
        if (name.Length > 1 && name[^1] is '+' or '-')
        {
            var axisName = name[..^1];
            if (int.TryParse(axisName, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
            if (!Enum.TryParse<GamepadAxis>(axisName, ignoreCase: true, out var axis) || !Enum.IsDefined(axis)) return false;
            binding = Axis(axis, name[^1] == '+');
            return true;
        }
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        if (!Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var button) || button == GamepadButton.Unknown || !Enum.IsDefined(button)) return false;
        binding = Pad(button);
        return true;
    }

    /// <summary>The name the settings file uses for it.</summary>
    public string SettingName => Source switch
    {
        InputSource.Key => ((KeyboardKey)Code).ToString(),
        InputSource.PadButton => ((GamepadButton)Code).ToString(),
        InputSource.PadAxis => ((GamepadAxis)(Code / 2)).ToString() + (Code % 2 == 1 ? "+" : "-"),
        _ => "Mouse",
    };
}
