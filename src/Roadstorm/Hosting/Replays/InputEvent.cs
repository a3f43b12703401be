namespace Roadstorm.Hosting;

public enum InputKind { Tilt, Press, Release, Tap, Call }

/// <summary>
/// One thing a player did: moved the tilt to a value, pressed, released or tapped an on-screen
/// control by its name, or had the host call one of the game's operations by its name (the pause
/// menu's "Main menu", see <see cref="HostCalls"/>). A value type, so handing one to observers
/// every frame costs nothing.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, string Control, float TiltValue)
{
    public static InputEvent TiltTo(float value) => new(InputKind.Tilt, "", value);
    public static InputEvent Press(string control) => new(InputKind.Press, control, 0f);
    public static InputEvent Release(string control) => new(InputKind.Release, control, 0f);
    public static InputEvent Tap(string control) => new(InputKind.Tap, control, 0f);
    public static InputEvent Call(string operation) => new(InputKind.Call, operation, 0f);

    public static InputEvent Of(ButtonEvent kind, string control) => kind switch
    {
        ButtonEvent.Press => Press(control),
        ButtonEvent.Release => Release(control),
        _ => Tap(control),
    };

    public bool IsButton => Kind is InputKind.Press or InputKind.Release or InputKind.Tap;

    public ButtonEvent ButtonKind => Kind switch
    {
        InputKind.Press => ButtonEvent.Press,
        InputKind.Release => ButtonEvent.Release,
        InputKind.Tap => ButtonEvent.Tap,
        _ => throw new InvalidOperationException($"a {Kind} is not a button event"),
    };
}
