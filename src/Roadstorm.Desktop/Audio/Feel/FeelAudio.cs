using System.Runtime.InteropServices;
using Raylib_cs;
using Roadstorm.Desktop.Rendering.Feel;
using Sound = Raylib_cs.Sound;

namespace Roadstorm.Desktop.Audio.Feel;

/// <summary>
/// The sounds of speed the window adds, none of them the game's: wind that grows with speed, a
/// whoosh for each near miss and the alarm of a hostile missile on the car's path. Played at the
/// effects volume and paused with everything else.
/// </summary>
public sealed unsafe class FeelAudio : IDisposable
{
    private const float WindSeconds = 4f;

    private readonly RaylibAudioBackend backend;
    private readonly Sound whoosh;
    private readonly Sound alarm;
    private readonly byte* windData;
    private Music wind;
    private bool windPlaying;
    private float windLevel;

    public FeelAudio(RaylibAudioBackend backend)
    {
        this.backend = backend;
        whoosh = Load(ClipSynth.NearMissClip, 0.55f);
        alarm = Load(ClipSynth.WarningClip, 0.5f);
        var wav = WavEncoder.Encode(ClipSynth.Make(ClipSynth.WindClip, WindSeconds));
        windData = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(windData, wav.Length));
        fixed (byte* type = ".wav\0"u8) wind = Raylib.LoadMusicStreamFromMemory((sbyte*)type, windData, wav.Length);
        wind.Looping = true;
    }

    private static Sound Load(string clip, float seconds)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(ClipSynth.Make(clip, seconds)));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>How loud the wind is for a share of top speed: nothing slow, rising with the square of speed.</summary>
    public static float WindVolume(float fraction)
    {
        var k = Math.Clamp((fraction - 0.15f) / 0.85f, 0f, 1f);
        return 0.55f * k * k;
    }

    /// <summary>Once per displayed frame, after the game's own sounds.</summary>
    public void Update(FeelCues cues)
    {
        var volume = backend.EffectsVolume;
        var paused = backend.Paused;
        // Eased, so a wreck's sudden stop lets the wind die away.
        windLevel += (WindVolume(cues.SpeedFraction) - windLevel) * 0.12f;
        var audible = !paused && windLevel > 0.004f;
        if (audible && !windPlaying)
        {
            Raylib.PlayMusicStream(wind);
            windPlaying = true;
        }
        else if (!audible && windPlaying)
        {
            Raylib.PauseMusicStream(wind);
            windPlaying = false;
        }
        if (windPlaying)
        {
            Raylib.SetMusicVolume(wind, windLevel * volume);
            Raylib.SetMusicPitch(wind, 0.85f + 0.4f * cues.SpeedFraction);
            Raylib.UpdateMusicStream(wind);
        }
        if (paused) return;
        if (cues.NearMisses > 0) Play(whoosh, 0.8f * volume, 0.95f + 0.1f * cues.SpeedFraction);
        if (cues.NewAlarms > 0) Play(alarm, 0.75f * volume, 1f);
    }

    private static void Play(Sound sound, float volume, float pitch)
    {
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        Raylib.UnloadSound(whoosh);
        Raylib.UnloadSound(alarm);
        Raylib.UnloadMusicStream(wind);
        NativeMemory.Free(windData);
    }
}
