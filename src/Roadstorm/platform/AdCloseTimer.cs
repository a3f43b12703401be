namespace Roadstorm.Platform;

/// <summary>A full-screen advert can be closed only after it has been up for a few seconds.</summary>
internal sealed class AdCloseTimer : Behaviour
{
    public GameObject close = null!;
    public float delaySeconds;
    public float shownFor;

    public override void Update()
    {
        if (close.ActiveSelf) return;
        shownFor += DeltaTime;
        if (shownFor >= delaySeconds - 1e-4f) close.SetActive(true);
    }
}
