namespace Roadstorm.Engine;

public enum SoundCategory { Effect, Music }

/// <summary>A sound clip, known by name; the host supplies what it sounds like.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float durationSeconds, SoundCategory category = SoundCategory.Effect)
    {
        Name = name;
        DurationSeconds = durationSeconds;
        Category = category;
    }

    public string Name { get; }
    public float DurationSeconds { get; }
    public SoundCategory Category { get; }
}

/// <summary>Plays one clip; the audio backend makes it heard (or not, on a silent machine).</summary>
public sealed class SoundSource : Component
{
    private float pitch = 1f;
    private float volume = 1f;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = value; if (IsAttached && GameObject.Runtime is { } rt) rt.Audio.Changed(this); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value; if (IsAttached && GameObject.Runtime is { } rt) rt.Audio.Changed(this); }
    }

    /// <summary>How often Play was called; lets tests and tools see what was played.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        if (Clip is not null) GameObject.Runtime?.Audio.Play(this);
    }

    public void Stop() => GameObject.Runtime?.Audio.Stop(this);

    public bool IsPlaying => GameObject.Runtime?.Audio.IsPlaying(this) ?? false;
}

/// <summary>Makes sound sources heard. Called on the main thread only.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from the beginning (restarting it if it plays).</summary>
    void Play(SoundSource source);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);
    /// <summary>The source's pitch or volume changed.</summary>
    void Changed(SoundSource source);
    /// <summary>The source is gone (its object was destroyed).</summary>
    void Release(SoundSource source);
    /// <summary>Once per simulated frame.</summary>
    void Tick(float deltaTime);
}

/// <summary>No sound at all, but playing state kept as if clips were heard (headless runs, no device).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<SoundSource, double> endsAt = new();
    private double now;

    public void Play(SoundSource source) =>
        endsAt[source] = source.Loop
            ? double.PositiveInfinity
            : now + (source.Clip?.DurationSeconds ?? 0f) / Math.Max(source.Pitch, 0.01f);

    public void Stop(SoundSource source) => endsAt.Remove(source);
    public bool IsPlaying(SoundSource source) => endsAt.TryGetValue(source, out var end) && end > now;
    public void Changed(SoundSource source) { }
    public void Release(SoundSource source) => endsAt.Remove(source);
    public void Tick(float deltaTime) => now += deltaTime;
}
