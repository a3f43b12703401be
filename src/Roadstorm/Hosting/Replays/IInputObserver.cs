namespace Roadstorm.Hosting;

/// <summary>
/// Sees every input a session accepts, with the number of frames stepped before it (the input acts
/// in the next frame). Tilts are reported only when the value changed.
/// </summary>
public interface IInputObserver
{
    void OnInput(long frame, in InputEvent input);
}
