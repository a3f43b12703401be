using System.Runtime.InteropServices;
using Raylib_cs;
using Roadstorm.Desktop.Window;
using Sound = Raylib_cs.Sound;

namespace Roadstorm.Desktop.Audio;

/// <summary>
/// Makes the engine's sound sources heard through raylib. Whether a source counts as playing is kept
/// by a silent backend driven by simulated time, so the game behaves the same with or without a
/// sound card; raylib only makes it audible. One-shot clips play as sound aliases (several can
/// overlap), loops as music streams, which can repeat and change pitch.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly SilentAudioBackend state = new();
    private readonly Dictionary<string, Sound> oneShots = new();
    private readonly Dictionary<string, byte[]> loopWaves = new();
    private readonly Dictionary<SoundSource, Voice> voices = new();
    private readonly List<Voice> voiceList = new();
    private bool paused;

    private RaylibAudioBackend() { }

    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The engine plays its note through gears (<see cref="Feel.EngineNote"/>) rather than at the game's plain pitch.</summary>
    public bool GearedEngine { get; set; } = true;

    /// <summary>Whether every sound is paused now (a pause menu, an advert).</summary>
    public bool Paused => paused;

    public const string NoDeviceLine = "No audio device could be opened; the game plays without sound";

    /// <summary>
    /// Opens the audio device; with none there the game plays silently, said in one log line and, when
    /// the log is not echoed there already, one line on <paramref name="terminal"/>. The sound
    /// libraries' own lines about the devices they tried stay off the terminal.
    /// </summary>
    public static IAudioBackend Open(EngineLog log, TextWriter? terminal, out RaylibAudioBackend? backend)
    {
        backend = null;
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(GameWindow.TraceLevel);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(NoDeviceLine);
            terminal?.WriteLine(NoDeviceLine);
            return new SilentAudioBackend();
        }
        backend = new RaylibAudioBackend();
        backend.Prepare(SoundBank.Entries().Select(e => e.clip).Append(SoundBank.Engine));
        return backend;
    }

    /// <summary>Synthesizes every clip once at start-up.</summary>
    private void Prepare(IEnumerable<SoundClip?> clips)
    {
        foreach (var clip in clips)
            if (clip is not null) AssetFor(clip, loop: clip.Category == SoundCategory.Music || clip.Name == SoundBank.EngineClip);
    }

    public void Play(SoundSource source)
    {
        state.Play(source);
        var voice = VoiceFor(source);
        voice?.Start(source, VolumeOf(source), PitchOf(source), paused);
    }

    public void Stop(SoundSource source)
    {
        state.Stop(source);
        if (voices.TryGetValue(source, out var voice)) voice.Stop();
    }

    public bool IsPlaying(SoundSource source) => state.IsPlaying(source);

    public void Changed(SoundSource source)
    {
        if (voices.TryGetValue(source, out var voice)) voice.Apply(VolumeOf(source), PitchOf(source), paused);
    }

    public void Release(SoundSource source)
    {
        state.Release(source);
        if (!voices.Remove(source, out var voice)) return;
        voiceList.Remove(voice);
        voice.Dispose();
    }

    public void Tick(float deltaTime) => state.Tick(deltaTime);

    /// <summary>Once per displayed frame: refills the streams and follows the pause and volume settings.</summary>
    public void Update(bool pauseAll)
    {
        if (pauseAll != paused)
        {
            paused = pauseAll;
            foreach (var voice in voiceList)
            {
                if (paused) voice.Pause();
                else if (voice.Source is { } s && state.IsPlaying(s)) voice.Resume(s);
                else voice.Stop();
            }
        }
        foreach (var voice in voiceList)
        {
            if (voice.Source is { } s) voice.Apply(VolumeOf(s), PitchOf(s), paused);
            voice.Pump();
        }
    }

    private float VolumeOf(SoundSource s) =>
        Math.Clamp(s.Volume, 0f, 1f) * (s.Clip?.Category == SoundCategory.Music ? MusicVolume : EffectsVolume);

    private float PitchOf(SoundSource s) =>
        GearedEngine && s.Clip?.Name == SoundBank.EngineClip ? Feel.EngineNote.Pitch(s.Pitch) : s.Pitch;

    private Voice? VoiceFor(SoundSource source)
    {
        if (source.Clip is not { } clip) return null;
        if (voices.TryGetValue(source, out var voice) && voice.ClipName == clip.Name && voice.Looping == source.Loop) return voice;
        if (voice is not null)
        {
            voices.Remove(source);
            voiceList.Remove(voice);
            voice.Dispose();
        }
        voice = source.Loop ? new StreamVoice(clip.Name, AssetFor(clip, loop: true).Wave!) : new SoundVoice(clip.Name, AssetFor(clip, loop: false).Sound);
        voice.Source = source;
        voices[source] = voice;
        voiceList.Add(voice);
        return voice;
    }

    private (Sound Sound, byte[]? Wave) AssetFor(SoundClip clip, bool loop)
    {
        if (loop)
        {
            if (!loopWaves.TryGetValue(clip.Name, out var wav))
                loopWaves[clip.Name] = wav = WavEncoder.Encode(ClipSynth.Make(clip.Name, clip.DurationSeconds));
            return (default, wav);
        }
        if (!oneShots.TryGetValue(clip.Name, out var sound))
        {
            var bytes = WavEncoder.Encode(ClipSynth.Make(clip.Name, clip.DurationSeconds));
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            oneShots[clip.Name] = sound;
        }
        return (sound, null);
    }

    public void Dispose()
    {
        foreach (var voice in voiceList) voice.Dispose();
        voiceList.Clear();
        voices.Clear();
        foreach (var sound in oneShots.Values) Raylib.UnloadSound(sound);
        oneShots.Clear();
        Raylib.CloseAudioDevice();
    }

    private abstract class Voice(string clipName) : IDisposable
    {
        public string ClipName { get; } = clipName;
        public SoundSource? Source { get; set; }
        public abstract bool Looping { get; }
        public abstract void Start(SoundSource source, float volume, float pitch, bool paused);
        public abstract void Apply(float volume, float pitch, bool paused);
        public abstract void Stop();
        public abstract void Pause();
        public abstract void Resume(SoundSource source);
        public virtual void Pump() { }
        public abstract void Dispose();
    }

    /// <summary>A one-shot: its own alias of the shared clip, so overlapping plays keep their own settings.</summary>
    private sealed class SoundVoice(string clipName, Sound shared) : Voice(clipName)
    {
        private Sound alias = Raylib.LoadSoundAlias(shared);
        public override bool Looping => false;

        public override void Start(SoundSource source, float volume, float pitch, bool paused)
        {
            Raylib.StopSound(alias);
            if (pitch <= 0f) return;
            Apply(volume, pitch, paused);
            Raylib.PlaySound(alias);
            if (paused) Raylib.PauseSound(alias);
        }

        public override void Apply(float volume, float pitch, bool paused)
        {
            Raylib.SetSoundVolume(alias, volume);
            // raylib takes only pitches above zero.
            if (pitch > 0f) Raylib.SetSoundPitch(alias, pitch);
        }

        public override void Stop() => Raylib.StopSound(alias);
        public override void Pause() => Raylib.PauseSound(alias);
        public override void Resume(SoundSource source) => Raylib.ResumeSound(alias);
        public override void Dispose() => Raylib.UnloadSoundAlias(alias);
    }

    /// <summary>A loop: a music stream over its own copy of the clip (raylib reads it while playing).</summary>
    private sealed class StreamVoice : Voice
    {
        private readonly byte* data;
        private Music music;
        private bool playing;
        private bool audible;

        public StreamVoice(string clipName, byte[] wav) : base(clipName)
        {
            data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
            music.Looping = true;
        }

        public override bool Looping => true;

        public override void Start(SoundSource source, float volume, float pitch, bool paused)
        {
            Raylib.StopMusicStream(music);
            Raylib.PlayMusicStream(music);
            playing = true;
            audible = true;
            Apply(volume, pitch, paused);
            if (paused) Raylib.PauseMusicStream(music);
        }

        public override void Apply(float volume, float pitch, bool paused)
        {
            if (!playing) return;
            Raylib.SetMusicVolume(music, volume);
            // Pitch 0 is a standing engine: silent, but still playing for the game.
            var shouldSound = pitch > 0.001f && !paused;
            if (pitch > 0.001f) Raylib.SetMusicPitch(music, pitch);
            if (shouldSound == audible) return;
            audible = shouldSound;
            if (audible) Raylib.ResumeMusicStream(music);
            else Raylib.PauseMusicStream(music);
        }

        public override void Stop()
        {
            playing = false;
            audible = false;
            Raylib.StopMusicStream(music);
        }

        public override void Pause()
        {
            audible = false;
            Raylib.PauseMusicStream(music);
        }

        // The next Apply (every frame) resumes it if its pitch says it should sound.
        public override void Resume(SoundSource source) => audible = false;

        public override void Pump()
        {
            if (playing) Raylib.UpdateMusicStream(music);
        }

        public override void Dispose()
        {
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(data);
        }
    }
}
