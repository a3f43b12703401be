/*
 * Fills an end-of-run menu's widgets from one finished run, taking the wording from RunOutcome and
 * PersonalBests; RunWatch calls Show once it has classified the run.
 */
namespace Roadstorm.Hosting;

/// <summary>The results widgets of one end-of-run menu.</summary>
public sealed class ResultsLabels
{
    public TextLabel? Headline { get; init; }
    public TextLabel? Detail { get; init; }
    public TextLabel? FiguresFirst { get; init; }
    public TextLabel? FiguresSecond { get; init; }
    public TextLabel? Bests { get; init; }
    public GameObject? NewBestBadge { get; init; }

    public void Show(RunEnd end, in RunFacts run, in LevelBests bests, NewBest fresh)
    {
        Set(Headline, RunOutcome.Headline(end, run));
        Set(Detail, RunOutcome.Detail(end, run));
        var (first, second) = RunOutcome.Figures(run);
        Set(FiguresFirst, first);
        Set(FiguresSecond, second);
        Set(Bests, PersonalBests.Line(bests, fresh));
        // Set both ways, so a badge that was active beforehand is hidden when nothing is new.
        NewBestBadge?.SetActive(fresh != NewBest.None);
    }

    /// <summary>
    /// A menu may leave out any label; its text is then dropped.
    /// </summary>
    private static void Set(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
