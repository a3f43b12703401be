namespace Roadstorm.Shell;

/// <summary>The play, replay and back controls of the mission panels and the end-of-run menus.</summary>
public sealed class ButtonsHandler : Behaviour
{
    public void PlayButton() { }
    public void AgainThisOne() { }
    public void BackButton() { }
}
