/*
 * Builds the dialog's object tree under a fresh overlay root and returns that root, keeping no
 * reference of its own. Taps on the three buttons go straight to the given prompt's methods, so
 * the answers are handled there.
 */
namespace Roadstorm.Platform;

/// <summary>The rate prompt's dialog: a short question and three answers.</summary>
internal static class RatePromptView
{
    public const string Name = "RatePrompt";

    public static GameObject Build(OfflineRatePrompt prompt)
    {
        var root = OverlayViews.Root(Name);
        UiKit.Backdrop(root, "RateBackdrop", 245);
        var card = UiKit.Panel(root, "RateCard", Anchor.Center, 0, 0, 720, 400);
        UiKit.Label(card, "RateTitle", "Enjoying ROADSTORM?", Anchor.Top, 0, 40, 660, 60, 46, UiKit.AccentColor);
        UiKit.Label(card, "RateText", "A rating in the store helps the game a lot.", Anchor.Top, 0, 130, 660, 40, 28);
        UiKit.Label(card, "RateText2", "It only takes a moment.", Anchor.Top, 0, 175, 660, 40, 28);
        // Centres 230 apart and widths of 200 leave gaps of 30; the row runs from -330 to 330, as
        // wide as the 660 labels.
        UiKit.Button(card, PlatformControls.RateNow, "Rate now", Anchor.Bottom, -230, -40, 200, 80, UiKit.GoodColor).Bind(ButtonEvent.Tap, prompt.RateNow);
        UiKit.Button(card, PlatformControls.RateLater, "Later", Anchor.Bottom, 0, -40, 200, 80).Bind(ButtonEvent.Tap, prompt.Later);
        UiKit.Button(card, PlatformControls.RateNever, "Never", Anchor.Bottom, 230, -40, 200, 80, UiKit.DangerColor).Bind(ButtonEvent.Tap, prompt.Never);
        return root;
    }
}
