namespace Roadstorm.Shell;

/// <summary>The scene's registry of named sounds: behaviours play sounds by name through it.</summary>
public sealed class AudioManager : Behaviour
{
    public Sound[] sounds = [];
    public bool bgMusOn = true;

    public override void Awake()
    {
        foreach (var s in sounds)
        {
            s.source = GameObject.Add(new SoundSource { Clip = s.clip, Loop = s.loop });
            s.source.Volume = s.volume;
            s.source.Pitch = s.pitch;
        }
    }

    public void Play(string name)
    {
        // Once a run is won, the run scene stays quiet; the menu always plays.
        if (MainMenu.scene != 0 && MainLevelUp.gameOverBool) return;
        Find(name)?.source?.Play();
    }

    /// <summary>The music toggle: stops the named sound, or starts it again.</summary>
    public void StopPlay(string name)
    {
        var entry = Find(name);
        if (bgMusOn)
        {
            entry?.source?.Stop();
            bgMusOn = false;
        }
        else
        {
            entry?.source?.Play();
            bgMusOn = true;
        }
    }

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}
