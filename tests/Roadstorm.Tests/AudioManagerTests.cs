/*
 * Checks how AudioManager builds its sound sources, looks up entries by name, toggles the music
 * and stays silent after a won run. Most tests use a small runtime whose one scene holds nothing
 * but the manager, with entries made for the case. They then compare PlayCount and IsPlaying on
 * the sources that the manager attached to those entries. The last test repeats the toggle and a
 * reload in the real run scene.
 */
namespace Roadstorm.Tests;

public class AudioManagerTests
{
    /// <summary>A registry alone in a scene, with the given entries.</summary>
    private static (GameRuntime Runtime, AudioManager Sounds) Registry(params Sound[] entries)
    {
        // Play depends on the class-level scene number and won flag, so values left by an earlier
        // test could silence it. Tests that need particular values must set them after this call.
        GameState.ResetAll();
        var runtime = new GameRuntime();
        var manager = new AudioManager { sounds = entries };
        runtime.Scenes.Register(0, "Sounds", (_, roots) =>
        {
            var obj = new GameObject("AudioManager");
            obj.Add(manager);
            roots.Add(obj);
        });
        runtime.Boot(0);
        // The sources exist once this first step has run; the tests read them without a null
        // check.
        runtime.Step();
        return (runtime, manager);
    }

    /// <summary>
    /// Clip and entry share one name, while the lookup under test goes by the entry's name.
    /// </summary>
    private static Sound Entry(string name, bool loop = false, float volume = 1f, float pitch = 1f) =>
        new() { name = name, clip = new SoundClip(name, 1f), loop = loop, volume = volume, pitch = pitch };

    [Fact]
    public void Each_entry_gets_its_own_source_set_from_the_entry_and_nothing_plays_yet()
    {
        var (runtime, sounds) = Registry(Entry("bg", loop: true, volume: 0.5f, pitch: 1.2f), Entry("Clash", volume: 0.9f));
        var bg = sounds.sounds[0].source!;
        var clash = sounds.sounds[1].source!;
        // Separate sources on the manager's own object let two sounds play at once with their own
        // loop, volume and pitch.
        Assert.NotSame(bg, clash);
        Assert.Same(sounds.GameObject, bg.GameObject);
        Assert.Equal((true, 0.5f, 1.2f), (bg.Loop, bg.Volume, bg.Pitch));
        Assert.Equal((false, 0.9f, 1f), (clash.Loop, clash.Volume, clash.Pitch));
        Assert.Same(sounds.sounds[0].clip, bg.Clip);
        Assert.All(runtime.SoundSources, s => Assert.False(s.IsPlaying));
    }

    /// <summary>
    /// Differences in case and a trailing space count as another name. An unknown name plays
    /// nothing and throws nothing.
    /// </summary>
    [Theory]
    [InlineData("Clash", 1)]
    [InlineData("clash", 0)]
    [InlineData("CLASH", 0)]
    [InlineData("Clash ", 0)]
    [InlineData("nothing", 0)]
    public void Names_match_exactly(string name, int plays)
    {
        var (_, sounds) = Registry(Entry("Clash"), Entry("des"));
        sounds.Play(name);
        Assert.Equal(plays, sounds.sounds[0].source!.PlayCount);
        Assert.Equal(0, sounds.sounds[1].source!.PlayCount);
    }

    [Fact]
    public void Of_two_entries_with_one_name_only_the_first_plays_or_toggles()
    {
        var (_, sounds) = Registry(Entry("bg", loop: true), Entry("bg", loop: true));
        // Play starts the first entry, the first toggle stops it and the second starts it again,
        // which gives a PlayCount of 2 and leaves it playing.
        sounds.Play("bg");
        sounds.StopPlay("bg");
        sounds.StopPlay("bg");
        Assert.Equal(2, sounds.sounds[0].source!.PlayCount);
        Assert.Equal(0, sounds.sounds[1].source!.PlayCount);
        Assert.True(sounds.sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void The_music_toggle_stops_first_and_starts_again_second()
    {
        var (_, sounds) = Registry(Entry("bg", loop: true));
        var bg = sounds.sounds[0].source!;
        sounds.Play("bg");
        sounds.StopPlay("bg");
        Assert.False(bg.IsPlaying);
        Assert.False(sounds.bgMusOn);
        sounds.StopPlay("bg");
        Assert.True(bg.IsPlaying);
        Assert.True(sounds.bgMusOn);
        // Play does not look at the toggle.
        sounds.StopPlay("bg");
        // The toggle has just switched the music off, yet a direct Play starts it again.
        sounds.Play("bg");
        Assert.True(bg.IsPlaying);
    }

    /// <summary>
    /// Silence needs both conditions, scene 1 and a won run. Each of the other three combinations
    /// plays once.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 0)]
    [InlineData(1, false, 1)]
    [InlineData(0, false, 1)]
    public void After_a_won_run_the_run_scene_is_silent_but_the_menu_is_not(int scene, bool won, int plays)
    {
        var (_, sounds) = Registry(Entry("bg", loop: true));
        MainMenu.scene = scene;
        MainLevelUp.gameOverBool = won;
        sounds.Play("bg");
        Assert.Equal(plays, sounds.sounds[0].source!.PlayCount);
    }

    [Fact]
    public void The_toggle_works_after_a_won_run_too()
    {
        var (_, sounds) = Registry(Entry("bg", loop: true));
        // These are the values that make Play silent in the test above. The toggle must start the
        // music all the same, so it cannot be subject to the same check.
        MainMenu.scene = 1;
        MainLevelUp.gameOverBool = true;
        // Nothing has played yet, but the toggle starts out as on: the first call switches it off
        // and the second starts the music.
        sounds.StopPlay("bg");
        sounds.StopPlay("bg");
        Assert.True(sounds.sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void In_the_run_scene_the_music_button_toggles_bg_and_a_reload_starts_with_the_music_on()
    {
        var f = new RunFixture(1).GoLive();
        var bg = f.Sounds.sounds.First(s => s.name == "bg").source!;
        Assert.True(bg.IsPlaying);
        Assert.True(f.Session.TapAndStep(RunControls.MusicToggle));
        Assert.False(bg.IsPlaying);
        Assert.True(f.Session.TapAndStep(RunControls.MusicToggle));
        Assert.True(bg.IsPlaying);
        // A third tap leaves the music off, so the check after the reload cannot pass just because
        // it was on already.
        f.Session.TapAndStep(RunControls.MusicToggle);

        f.Runtime.Scenes.LoadScene(GameScenes.Run);
        f.Step();
        Assert.True(f.Sounds.bgMusOn);
        // The full list in its order is pinned, so adding, renaming or moving an entry in the run
        // scene fails here.
        Assert.Equal(new[] { "bg", "getReady", "goAudio", "Missile", "des", "Clash" }, f.Sounds.sounds.Select(s => s.name));
    }
}
