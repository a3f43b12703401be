namespace Roadstorm.Desktop.Input;

/// <summary>
/// A key or trigger that holds an on-screen control down through the session: pressed when the
/// input goes down (or the control appears while it is down), released when it goes up. A control
/// that is off screen when let go gets its release as soon as it shows again, so the game never
/// keeps a pedal held that the player let go of. The game drops a pedal pressed before its controls
/// go live (the countdown); one still held at that moment is pressed again then, as a player
/// holding it through 3-2-1 expects.
/// </summary>
public sealed class HeldControl(string controlName)
{
    private Button? pressed;
    private bool pressedBeforeLive;

    public string ControlName { get; } = controlName;

    /// <param name="live">The run's controls take presses (the countdown is over).</param>
    public void Update(GameSession session, bool down, bool live = true)
    {
        if (pressed is not null && !pressed.IsAlive()) pressed = null;
        if (down && pressed is null)
        {
            var button = session.FindButton(ControlName);
            if (button is not null && session.Press(ControlName))
            {
                pressed = button;
                pressedBeforeLive = !live;
            }
        }
        else if (down && pressedBeforeLive && live && session.Press(ControlName))
        {
            pressedBeforeLive = false;
        }
        else if (!down && pressed is not null && session.Release(ControlName))
        {
            pressed = null;
            pressedBeforeLive = false;
        }
    }

    public void Release(GameSession session) => Update(session, down: false);
}
