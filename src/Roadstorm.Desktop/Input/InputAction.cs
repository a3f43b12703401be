namespace Roadstorm.Desktop.Input;

/// <summary>What the player can ask of the game, whatever key, button or stick asks it.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Accelerate,
    Brake,
    Fire,
    Pause,
    Back,
    Confirm,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
    Screenshot,
    Fullscreen,
}
