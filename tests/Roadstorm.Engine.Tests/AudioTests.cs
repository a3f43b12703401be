/*
 * Tests how long a sound counts as playing and when the engine tells its audio backend to let a
 * sound go. The first test runs on the default backend and counts frames until the source falls
 * silent. The second swaps in a recording backend and compares its call list after an object is
 * destroyed and after a scene is loaded again.
 */
namespace Roadstorm.Engine.Tests;

public class AudioTests
{
    private sealed class RecordingAudio : IAudioBackend
    {
        public List<string> Calls { get; } = new();
        public void Play(SoundSource source) => Calls.Add("play " + source.Clip!.Name);
        public void Stop(SoundSource source) => Calls.Add("stop " + source.Clip!.Name);
        /// <summary>
        /// Reports silence whatever was played, so nothing in a test may wait on this backend for a
        /// sound to end.
        /// </summary>
        public bool IsPlaying(SoundSource source) => false;
        public void Changed(SoundSource source) => Calls.Add("changed " + source.Clip!.Name);
        public void Release(SoundSource source) => Calls.Add("release " + source.Clip!.Name);
        public void Tick(float deltaTime) { }
    }

    private static SoundSource Source(string clip, float seconds, float pitch = 1f, bool loop = false) =>
        new() { Clip = new SoundClip(clip, seconds), Pitch = pitch, Loop = loop };

    /// <summary>
    /// Length divided by pitch, at 60 steps to the second, gives the frames: 0.5 s at pitch 0.5
    /// lasts 1 s, so 60. A loop never ends by itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 60)]
    [InlineData(1f, 2f, false, 30)]
    [InlineData(0.5f, 0.5f, false, 60)]
    [InlineData(0.1f, 1f, true, int.MaxValue)]
    public void SilentBackendPlaysForTheClipsLengthAtItsPitch(float seconds, float pitch, bool loop, int frames)
    {
        var runtime = TestWorld.Boot(roots => roots.AddAndReturn(new GameObject("Speaker")).Add(Source("horn", seconds, pitch, loop)));
        var source = runtime.SoundSources[0];

        source.Play();
        var heard = 0;
        // The cap of 200 keeps the looping case from running forever; Math.Min below applies the
        // same cap to the expected count.
        while (source.IsPlaying && heard < 200)
        {
            runtime.Step();
            heard++;
        }

        Assert.Equal(Math.Min(frames, 200), heard);
        Assert.Equal(1, source.PlayCount);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SoundsAreReleasedWhenTheirObjectGoesAndWhenTheSceneChanges()
    {
        var audio = new RecordingAudio();
        var runtime = new GameRuntime(audio: audio);
        runtime.Scenes.Register(0, "Menu", (_, roots) =>
        {
            roots.AddAndReturn(new GameObject("Shot")).Add(Source("shot", 1));
            var music = roots.AddAndReturn(new GameObject("Jukebox"));
            music.AddChild(new GameObject("Track")).Add(Source("bg", 60, loop: true));
        });
        runtime.Boot(0);
        var shot = runtime.FindByName("Shot")!;
        var track = runtime.FindByName("Track")!;

        runtime.Destroy(shot);
        runtime.Step();
        Assert.Equal(["release shot"], audio.Calls);

        // A child taken out of its parent still belongs to the scene.
        track.SetParent(null);
        runtime.Scenes.LoadScene(0);
        runtime.Step();
        Assert.Equal(["release shot", "release bg"], audio.Calls);
        // Two, not four: the reloaded scene builds a fresh pair and the old sources have left the
        // list.
        Assert.Equal(2, runtime.SoundSources.Count);
        Assert.All(runtime.SoundSources, s => Assert.True(s.IsAlive()));
    }
}
