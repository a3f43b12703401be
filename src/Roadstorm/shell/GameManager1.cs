namespace Roadstorm.Shell;

/// <summary>Counts the starts of the game and hands the count to the rate prompt.</summary>
public sealed class GameManager1 : Behaviour
{
    public IRatePrompt ratePrompt = null!;

    public override void Start() => Init();

    public void Init()
    {
        var count = SavedCounter.Add(Prefs, SavedKeys.GameOpenCounter, 1);
        ratePrompt.Init(count);
    }
}
