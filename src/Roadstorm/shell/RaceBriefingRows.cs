namespace Roadstorm.Shell;

/// <summary>The race briefing's roads to the finish and number of rivals, read from the briefed mission.</summary>
public sealed class RaceBriefingRows : Behaviour
{
    public TextLabel? roads;
    public TextLabel? rivals;

    /// <summary>Rivals on the start line of a race layout: one in the first, two in the others.</summary>
    public static int RivalsIn(int layout) => layout is 1 or 2 or 3 ? 2 : 1;

    public override void Update()
    {
        if (roads is not null) roads.Text = NumberText.Of(Prefs.GetInt(SavedKeys.Road));
        if (rivals is not null) rivals.Text = NumberText.Of(RivalsIn(Prefs.GetInt(SavedKeys.Race)));
    }
}
