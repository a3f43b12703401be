namespace Roadstorm.Shell;

/// <summary>Counts the starts of the game and hands the count to the rate prompt.</summary>
public sealed class GameManager1 : Behaviour
{
    public IRatePrompt ratePrompt = null!;

    public override void Start() => Init();

    public void Init()
    {
        var count = Prefs.GetInt(SavedKeys.GameOpenCounter, 0) + 1;
        Prefs.SetInt(SavedKeys.GameOpenCounter, count);
        ratePrompt.Init(count);
    }
}
