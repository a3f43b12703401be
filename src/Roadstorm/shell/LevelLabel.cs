namespace Roadstorm.Shell;

/// <summary>Shows the player's place on the ladder on the main menu.</summary>
public sealed class LevelLabel : Behaviour
{
    public const int LevelCount = 20;

    public TextLabel label = null!;
    private float shown = float.NaN;

    public override void Update()
    {
        var level = Prefs.GetFloat(SavedKeys.Level);
        if (level == shown) return;
        shown = level;
        label.Text = Describe(level);
    }

    /// <summary>Players count levels from 1.</summary>
    public static string Describe(float level) =>
        level >= LevelCount ? "ALL LEVELS DONE" : "LEVEL " + NumberText.Of((int)level + 1) + " / " + NumberText.Of(LevelCount);
}
