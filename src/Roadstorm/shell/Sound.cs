namespace Roadstorm.Shell;

/// <summary>One named sound of the registry, filled in by scene data.</summary>
public sealed class Sound
{
    public string name = "";
    public SoundClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public SoundSource? source;
    public bool loop;
}
