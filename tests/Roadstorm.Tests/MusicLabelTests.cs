/*
 * Taps the menu's music control off and on again, comparing its label and the playing state of the
 * "bg" sound as a pair, so a label that disagrees with the sound fails.
 */
namespace Roadstorm.Tests;

public class MusicLabelTests
{
    [Fact]
    public void The_menus_music_control_says_whether_the_music_is_on()
    {
        var session = ShellTestKit.Menu();
        var music = session.FindButton(MenuControls.MusicToggle)!;
        var bg = session.Runtime.FindObjectOfType<AudioManager>()!.sounds.First(s => s.name == "bg").source!;
        Assert.Equal(("MUSIC: ON", true), (music.Label, bg.IsPlaying));
        session.TapOrFail(MenuControls.MusicToggle);
        Assert.Equal(("MUSIC: OFF", false), (music.Label, bg.IsPlaying));
        session.TapOrFail(MenuControls.MusicToggle);
        Assert.Equal(("MUSIC: ON", true), (music.Label, bg.IsPlaying));
    }
}
