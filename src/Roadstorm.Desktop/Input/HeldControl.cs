namespace Roadstorm.Desktop.Input;

/// <summary>
/// A key or trigger that holds an on-screen control down through the session: pressed when the
/// input goes down (or the control appears while it is down), released when it goes up. A control
/// that is off screen when let go gets its release as soon as it shows again, so the game never
/// keeps a pedal held that the player let go of.
/// </summary>
public sealed class HeldControl(string controlName)
{
    private Button? pressed;

    public string ControlName { get; } = controlName;

    public void Update(GameSession session, bool down)
    {
        if (pressed is not null && !pressed.IsAlive()) pressed = null;
        if (down && pressed is null)
        {
            var button = session.FindButton(ControlName);
            if (button is not null && session.Press(ControlName)) pressed = button;
        }
        else if (!down && pressed is not null && session.Release(ControlName))
        {
            pressed = null;
        }
    }

    public void Release(GameSession session) => Update(session, down: false);
}
