namespace Roadstorm.Shell;

/// <summary>Fills the loading panel's bar from the scene load under way.</summary>
public sealed class LoadingBar : Behaviour
{
    public FillImage bar = null!;
    public Func<SceneLoadOperation?> operation = () => null;

    public override void Start() => bar.FillAmount = 0;

    public override void Update()
    {
        if (operation() is { } load) bar.FillAmount = load.Progress / 0.9f;
    }
}
