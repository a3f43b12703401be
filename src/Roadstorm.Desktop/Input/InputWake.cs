namespace Roadstorm.Desktop.Input;

/// <summary>
/// What may end a resting loop's sleep: keys while the window has the focus, the pointer (moves and
/// clicks) while it is over the window. Raw events come from the whole screen, so a mouse moving
/// over another program's window must not keep waking the game.
/// </summary>
public readonly record struct InputWake(bool Keys, bool Pointer)
{
    public static readonly InputWake Nothing = new(false, false);
}
