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
/// A session played for a while instead of the player's (a guest) gets a backend of its own on the
/// same device (<see cref="OpenGuest"/>): the player's voices are held where they were while it is
/// open, and go on from there once it is closed.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly SilentAudioBackend state = new();
    private readonly Mix mix;
    private readonly RaylibAudioBackend? host;
    private readonly Dictionary<SoundSource, Voice> voices = new();
    private readonly List<Voice> voiceList = new();
    private RaylibAudioBackend? guest;
    private bool paused;
    // The voices are paused: everything is (paused), or a guest's sound plays instead.
    private bool silenced;
    private bool closed;

    private RaylibAudioBackend(Mix mix, RaylibAudioBackend? host)
    {
        this.mix = mix;
        this.host = host;
    }

    public float MusicVolume { get => mix.MusicVolume; set => mix.MusicVolume = value; }
    public float EffectsVolume { get => mix.EffectsVolume; set => mix.EffectsVolume = value; }

    /// <summary>The engine plays its note through gears (<see cref="Feel.EngineNote"/>) rather than at the game's plain pitch.</summary>
    public bool GearedEngine { get => mix.GearedEngine; set => mix.GearedEngine = value; }

    /// <summary>Whether every sound is paused now (a pause menu, an advert).</summary>
    public bool Paused => paused;

    // Each of a stream's two buffers: 0.19 s at 44.1 kHz.
    private const int StreamBufferFrames = 8192;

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
        // A loop's stream is refilled once per displayed frame; a menu at rest draws 10-20 of them a
        // second, so its buffers must outlast a frame or the stream plays a stale stretch again.
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        backend = new RaylibAudioBackend(new Mix(), host: null);
        backend.Prepare(SoundBank.Entries().Select(e => e.clip).Append(SoundBank.Engine));
        return backend;
    }

    /// <summary>Synthesizes every clip once at start-up.</summary>
    private void Prepare(IEnumerable<SoundClip?> clips)
    {
        // Music and the engine are prepared as loops, the rest as one-shots. A source whose Loop
        // flag asks for the other form has it synthesized on its first play.
        foreach (var clip in clips)
            if (clip is not null) AssetFor(clip, loop: clip.Category == SoundCategory.Music || clip.Name == SoundBank.EngineClip);
    }

    /// <summary>
    /// A backend for a guest session on the same device and clips: this one's voices are held,
    /// paused where they are, until the guest is closed (<see cref="Dispose"/> on it), which stops
    /// and lets go of the guest's voices; the next <see cref="Update"/> resumes this one's.
    /// </summary>
    public RaylibAudioBackend OpenGuest()
    {
        if (host is not null) throw new InvalidOperationException("A guest's sound has no guest of its own");
        guest?.Dispose();
        guest = new RaylibAudioBackend(mix, this) { paused = paused, silenced = paused };
        // Held now, before the guest's first sound.
        Follow(silence: true);
        return guest;
    }

    public void Play(SoundSource source)
    {
        state.Play(source);
        if (closed) return;
        var voice = VoiceFor(source);
        voice?.Start(source, VolumeOf(source), PitchOf(source), silenced);
    }

    public void Stop(SoundSource source)
    {
        state.Stop(source);
        // The voice stays registered, so the next Play of the same clip can reuse it.
        if (voices.TryGetValue(source, out var voice)) voice.Stop();
    }

    public bool IsPlaying(SoundSource source) => state.IsPlaying(source);

    public void Changed(SoundSource source)
    {
        if (voices.TryGetValue(source, out var voice)) voice.Apply(VolumeOf(source), PitchOf(source), silenced);
    }

    public void Release(SoundSource source)
    {
        state.Release(source);
        // A source that never got a voice has nothing in raylib to free.
        if (!voices.Remove(source, out var voice)) return;
        voiceList.Remove(voice);
        voice.Dispose();
    }

    public void Tick(float deltaTime) => state.Tick(deltaTime);

    /// <summary>Once per displayed frame: refills the streams and follows the pause and volume settings, a guest's too.</summary>
    public void Update(bool pauseAll)
    {
        paused = pauseAll;
        Follow(pauseAll || guest is not null);
        if (guest is not null)
        {
            guest.paused = pauseAll;
            guest.Follow(pauseAll);
        }
    }

    private void Follow(bool silence)
    {
        if (silence != silenced)
        {
            silenced = silence;
            foreach (var voice in voiceList)
            {
                if (silenced) voice.Pause();
                else if (voice.Source is { } s && state.IsPlaying(s)) voice.Resume(s);
                else voice.Stop();
            }
        }
        foreach (var voice in voiceList)
        {
            if (voice.Source is { } s) voice.Apply(VolumeOf(s), PitchOf(s), silenced);
            voice.Pump();
        }
    }

    /// <summary>
    /// The source's volume is limited to 0..1 before scaling: 1.5 with EffectsVolume 0.5 gives 0.5.
    /// A source without a clip counts as an effect.
    /// </summary>
    private float VolumeOf(SoundSource s) =>
        Math.Clamp(s.Volume, 0f, 1f) * (s.Clip?.Category == SoundCategory.Music ? MusicVolume : EffectsVolume);

    private float PitchOf(SoundSource s) =>
        GearedEngine && s.Clip?.Name == SoundBank.EngineClip ? Feel.EngineNote.Pitch(s.Pitch) : s.Pitch;

    private Voice? VoiceFor(SoundSource source)
    {
        if (source.Clip is not { } clip) return null;
        // A voice is tied to one clip name and one loop mode. If either differs, voice is left
        // non-null here and is replaced below; if the source had none, it is null.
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
            if (!mix.LoopWaves.TryGetValue(clip.Name, out var wav))
                mix.LoopWaves[clip.Name] = wav = WavEncoder.Encode(ClipSynth.Make(clip.Name, clip.DurationSeconds));
            return (default, wav);
        }
        if (!mix.OneShots.TryGetValue(clip.Name, out var sound))
        {
            var bytes = WavEncoder.Encode(ClipSynth.Make(clip.Name, clip.DurationSeconds));
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            mix.OneShots[clip.Name] = sound;
        }
        return (sound, null);
    }

    /// <summary>A guest's: stops and lets go of its voices, and gives the sound back to its host. The player's: closes the device.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        guest?.Dispose();
        foreach (var voice in voiceList)
        {
            voice.Stop();
            voice.Dispose();
        }
        voiceList.Clear();
        voices.Clear();
        if (host is not null)
        {
            if (ReferenceEquals(host.guest, this)) host.guest = null;
            return;
        }
        foreach (var sound in mix.OneShots.Values) Raylib.UnloadSound(sound);
        mix.OneShots.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>What the player's backend and a guest's share: the clips made once, and the volume settings.</summary>
    private sealed class Mix
    {
        public readonly Dictionary<string, Sound> OneShots = new();
        public readonly Dictionary<string, byte[]> LoopWaves = new();
        public float MusicVolume = 1f;
        public float EffectsVolume = 1f;
        public bool GearedEngine = true;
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
        /// <summary>
        /// Unmanaged memory, because raylib keeps the pointer after the load call and the garbage
        /// collector could move an array. This voice owns it and frees it in Dispose.
        /// </summary>
        private readonly byte* data;
        private Music music;
        /// <summary>
        /// True from Start to Stop, also through a pause or pitch 0; audible tells whether the
        /// raylib stream is actually running.
        /// </summary>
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
            // Leaves playing set, so Apply can bring the stream back once the pause is over.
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
            // The stream reads from data, so it must be unloaded before the memory is freed.
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(data);
        }
    }
}
