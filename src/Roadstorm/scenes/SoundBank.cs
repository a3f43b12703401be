namespace Roadstorm.Scenes;

/// <summary>The named sounds every scene's registry holds; the host gives each clip its sound.</summary>
public static class SoundBank
{
    public const string EngineClip = "engine";

    public static SoundClip Engine { get; } = new(EngineClip, 1f);

    /// <summary>Fresh entries for one registry: the six names the game plays.</summary>
    public static Sound[] Entries() =>
    [
        new Sound { name = "bg", clip = new SoundClip("bg", 16f, SoundCategory.Music), volume = 0.5f, pitch = 1f, loop = true },
        new Sound { name = "getReady", clip = new SoundClip("getReady", 0.35f), volume = 0.8f, pitch = 1f },
        new Sound { name = "goAudio", clip = new SoundClip("goAudio", 0.7f), volume = 0.9f, pitch = 1f },
        new Sound { name = "Missile", clip = new SoundClip("Missile", 0.8f), volume = 0.8f, pitch = 1f },
        new Sound { name = "des", clip = new SoundClip("des", 1.0f), volume = 0.9f, pitch = 1f },
        new Sound { name = "Clash", clip = new SoundClip("Clash", 0.45f), volume = 0.9f, pitch = 1f },
    ];
}
