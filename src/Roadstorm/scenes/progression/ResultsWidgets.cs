namespace Roadstorm.Scenes;

/// <summary>The results block of an end-of-run menu: why the run ended, its figures and the level's bests.</summary>
internal static class ResultsWidgets
{
    private static readonly Rgba Dim = new(190, 200, 215);
    private static readonly Rgba BadgeColor = new(230, 60, 140, 245);

    /// <summary>Builds the block into <paramref name="card"/> from <paramref name="top"/> down, 242 reference pixels tall.</summary>
    public static ResultsLabels Build(GameObject card, string prefix, float top, float width, Rgba headlineColor)
    {
        var inner = width - 40;
        var headline = UiKit.Label(card, prefix + "Reason", "", Anchor.Top, 0, top, inner, 46, 38, headlineColor);
        var detail = UiKit.Label(card, prefix + "ReasonDetail", "", Anchor.Top, 0, top + 46, inner, 30, 24, Dim);
        var first = UiKit.Label(card, prefix + "Figures", "", Anchor.Top, 0, top + 90, inner, 32, 26);
        var second = UiKit.Label(card, prefix + "Figures2", "", Anchor.Top, 0, top + 124, inner, 32, 26);
        var bests = UiKit.Label(card, prefix + "Bests", "", Anchor.Top, 0, top + 166, inner, 30, 24, UiKit.AccentColor);
        var badge = UiKit.Panel(card, prefix + "NewBest", Anchor.Top, 0, top + 202, 170, 40, BadgeColor, 10);
        UiKit.Label(badge, prefix + "NewBestText", "NEW BEST", Anchor.Center, 0, 0, 170, 40, 25);
        badge.SetActive(false);
        return new ResultsLabels
        {
            Headline = headline,
            Detail = detail,
            FiguresFirst = first,
            FiguresSecond = second,
            Bests = bests,
            NewBestBadge = badge,
        };
    }
}
