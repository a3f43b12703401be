using Raylib_cs;

namespace Roadstorm.Desktop.Input;

/// <summary>Whether the player touched anything this frame (ends the attract demo).</summary>
public static class ActivityWatch
{
    public static bool AnyInput(int gamepad)
    {
        if (Raylib.GetKeyPressed() != 0) return true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)) return true;
        if (Raylib.GetMouseDelta().LengthSquared() > 4f || Raylib.GetMouseWheelMove() != 0) return true;
        if (Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown) return true;
        return gamepad >= 0 && MathF.Abs(Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftX)) > 0.5f;
    }
}
