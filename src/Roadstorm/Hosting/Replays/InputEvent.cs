namespace Roadstorm.Hosting;

public enum InputKind { Tilt, Press, Release, Tap }

/// <summary>
/// One thing a player did: moved the tilt to a value, or pressed, released or tapped an on-screen
/// control by its name. A value type, so handing one to observers every frame costs nothing.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, string Control, float TiltValue)
{
    public static InputEvent TiltTo(float value) => new(InputKind.Tilt, "", value);
    public static InputEvent Press(string control) => new(InputKind.Press, control, 0f);
    public static InputEvent Release(string control) => new(InputKind.Release, control, 0f);
    public static InputEvent Tap(string control) => new(InputKind.Tap, control, 0f);

    public static InputEvent Of(ButtonEvent kind, string control) => kind switch
    {
        ButtonEvent.Press => Press(control),
        ButtonEvent.Release => Release(control),
        _ => Tap(control),
    };

    public bool IsButton => Kind != InputKind.Tilt;

    public ButtonEvent ButtonKind => Kind switch
    {
        InputKind.Press => ButtonEvent.Press,
        InputKind.Release => ButtonEvent.Release,
        InputKind.Tap => ButtonEvent.Tap,
        _ => throw new InvalidOperationException("a tilt is not a button event"),
    };
}
