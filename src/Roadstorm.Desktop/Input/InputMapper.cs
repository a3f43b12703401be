using Raylib_cs;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Input;

/// <summary>
/// Maps the keyboard, the first connected gamepad and the mouse onto what the game reads: the tilt,
/// and presses, releases and taps of its on-screen controls. Everything goes through the session's
/// input path, by control name, so a recording sees every input the player gave.
/// </summary>
public sealed class InputMapper
{
    private const int MaxGamepads = 4;

    private readonly TiltRamp ramp = new();
    private readonly HeldControl accelerate = new(RunControls.Accelerate);
    private readonly HeldControl brake = new(RunControls.Brake);
    private KeySet left = null!, right = null!, accelerateKeys = null!, brakeKeys = null!, fireKeys = null!;
    private Button? mouseHeld;
    private bool fireWasDown;

    public InputMapper(KeyBindings keys) => Bind(keys);

    public KeySet Pause { get; private set; } = null!;
    public KeySet Screenshot { get; private set; } = null!;
    public KeySet Left => left;
    public KeySet Right => right;
    public KeySet Accelerate => accelerateKeys;
    public KeySet Brake => brakeKeys;
    public KeySet Fire => fireKeys;

    /// <summary>The game control the mouse holds down (drawn pressed).</summary>
    public Button? MouseHeld => mouseHeld;

    /// <summary>The gamepad in use, or −1; looked up every frame so pads can come and go.</summary>
    public int Gamepad { get; private set; } = -1;

    public void Bind(KeyBindings keys)
    {
        left = new KeySet(keys.Left);
        right = new KeySet(keys.Right);
        accelerateKeys = new KeySet(keys.Accelerate);
        brakeKeys = new KeySet(keys.Brake);
        fireKeys = new KeySet(keys.Fire);
        Pause = new KeySet(keys.Pause);
        Screenshot = new KeySet(keys.Screenshot);
    }

    public void Update(GameSession session, HitRegions regions, float seconds, float sensitivity)
    {
        Gamepad = FindGamepad();
        var direction = (right.Down() ? 1 : 0) - (left.Down() ? 1 : 0);
        var tilt = ramp.Update(direction, seconds, sensitivity);
        if (Gamepad >= 0) tilt += TiltRamp.Stick(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), sensitivity);
        session.Tilt = tilt;

        accelerate.Update(session, accelerateKeys.Down() || PadHeld(GamepadButton.RightTrigger2, GamepadAxis.RightTrigger));
        brake.Update(session, brakeKeys.Down() || PadHeld(GamepadButton.LeftTrigger2, GamepadAxis.LeftTrigger));

        var fireDown = Gamepad >= 0 && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown);
        if (fireKeys.Pressed() || (fireDown && !fireWasDown)) session.Tap(RunControls.Fire);
        fireWasDown = fireDown;

        Mouse(session, regions);
    }

    /// <summary>Lets go of everything held (the game pauses, or the scene changes under the pointer).</summary>
    public void ReleaseAll(GameSession session)
    {
        accelerate.Release(session);
        brake.Release(session);
        if (mouseHeld is not null && mouseHeld.IsAlive()) session.Release(mouseHeld.GameObject.Name);
        mouseHeld = null;
        ramp.Reset();
        session.Tilt = 0;
    }

    public bool PadPressed(GamepadButton button) => Gamepad >= 0 && Raylib.IsGamepadButtonPressed(Gamepad, button);

    private void Mouse(GameSession session, HitRegions regions)
    {
        if (mouseHeld is not null && !mouseHeld.IsAlive()) mouseHeld = null;
        var point = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var under = regions.ButtonAt(point);
            // By name, as a replay names it; controls are unique by name within a scene.
            mouseHeld = under is not null && session.Press(under.GameObject.Name) ? under : null;
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left) && mouseHeld is not null)
        {
            var name = mouseHeld.GameObject.Name;
            session.Release(name);
            if (ReferenceEquals(regions.ButtonAt(point), mouseHeld)) session.Tap(name);
            mouseHeld = null;
        }
    }

    private bool PadHeld(GamepadButton button, GamepadAxis axis)
    {
        if (Gamepad < 0) return false;
        if (Raylib.IsGamepadButtonDown(Gamepad, button)) return true;
        // Triggers rest at −1 and read +1 fully pulled.
        return Raylib.GetGamepadAxisCount(Gamepad) > (int)axis && Raylib.GetGamepadAxisMovement(Gamepad, axis) > 0.2f;
    }

    private static int FindGamepad()
    {
        for (var i = 0; i < MaxGamepads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }
}
