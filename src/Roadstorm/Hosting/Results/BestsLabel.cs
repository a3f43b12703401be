namespace Roadstorm.Hosting;

/// <summary>Shows the personal bests of the saved level on a briefing, redrawn when either changes.</summary>
public sealed class BestsLabel : Behaviour
{
    public TextLabel? label;

    private float shownLevel = float.NaN;
    private int shownVersion = -1;

    public override void Update()
    {
        if (label is null || Runtime.Services.Find<PersonalBests>() is not { } bests) return;
        var level = Prefs.GetFloat(SavedKeys.Level);
        if (level == shownLevel && bests.Version == shownVersion) return;
        shownLevel = level;
        shownVersion = bests.Version;
        var line = PersonalBests.Line(bests.For((int)level));
        label.Text = line.Length > 0 ? line : "No personal best on this level yet";
    }
}
