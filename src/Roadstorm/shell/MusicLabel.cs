/*
 * Polls bgMusOn in LateUpdate and, since Text returns one of two constant strings, needs only a
 * reference check to skip a label already up to date.
 */
namespace Roadstorm.Shell;

/// <summary>Keeps the music control's label on the music's state.</summary>
public sealed class MusicLabel : Behaviour
{
    public Button? button;
    public AudioManager? sounds;

    public static string Text(bool on) => on ? "MUSIC: ON" : "MUSIC: OFF";

    public override void LateUpdate()
    {
        if (button is null || sounds is null) return;
        var text = Text(sounds.bgMusOn);
        if (!ReferenceEquals(button.Label, text)) button.Label = text;
    }
}
