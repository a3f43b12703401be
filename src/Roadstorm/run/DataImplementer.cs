namespace Roadstorm.Run;

public sealed class DataImplementer : Behaviour
{
    public static DataImplementer? instance;

    public bool isOver;

    internal static void ResetStatics() => instance = null;

    public override void Awake() => SingleInstance.Claim(ref instance, this);

    public void AudioOff() => GameObject.Get<SoundSource>()?.Stop();
}
