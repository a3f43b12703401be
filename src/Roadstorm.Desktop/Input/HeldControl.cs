namespace Roadstorm.Desktop.Input;

/// <summary>
/// A key or trigger that holds an on-screen control down: pressed when the input goes down (or the
/// control appears while it is down), released when it goes up, on the very control it pressed.
/// </summary>
public sealed class HeldControl(string controlName)
{
    private Button? pressed;

    public string ControlName { get; } = controlName;

    public void Update(GameRuntime runtime, bool down)
    {
        if (pressed is not null && (!pressed.IsAlive() || pressed.GameObject.Runtime != runtime)) pressed = null;
        if (down && pressed is null)
        {
            pressed = ControlFinder.Visible(runtime, ControlName);
            if (pressed is not null) runtime.QueueButton(pressed, ButtonEvent.Press);
        }
        else if (!down && pressed is not null)
        {
            runtime.QueueButton(pressed, ButtonEvent.Release);
            pressed = null;
        }
    }

    public void Release(GameRuntime runtime) => Update(runtime, down: false);
}
