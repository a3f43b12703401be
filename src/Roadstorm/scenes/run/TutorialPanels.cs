namespace Roadstorm.Scenes;

/// <summary>
/// The first-run tutorial: four panels, one after another, under the tutorial's own object so that
/// hiding that object on later runs hides them all.
/// </summary>
internal static class TutorialPanels
{
    public static void Build(RunSceneContext ctx, GameObject canvas)
    {
        var tutorial = UiKit.Layer(canvas, "Tutorial");
        var teach = ctx.Tutorial;
        tutorial.Add(teach);

        teach.missBar = Page(tutorial, "TutorialMission", "YOUR MISSION", RunControls.TutorialMissBarGotIt, teach.OnMissBarGotIt,
            "Cross the road target before the time runs out",
            "and destroy the boxes with your missiles.",
            "In a race, beat the rival to the finish.",
            "Steer with A / D, ← / → or the left stick.");
        teach.laser = Page(tutorial, "TutorialFire", "FIRE", RunControls.TutorialLaserGotIt, teach.OnLaserGotIt,
            "Space, the A button or FIRE launches a missile.",
            "Each shot takes one missile from your stock.",
            "Shoot the boxes: driving into one, or into",
            "a hostile missile, ends the run.");
        teach.up = Page(tutorial, "TutorialAccelerate", "ACCELERATE", RunControls.TutorialUpGotIt, teach.OnupGotIt,
            "Hold W, ↑, the right trigger or GO to speed up.",
            "Let go and the car eases back to cruising speed.",
            "The verges and barriers cost health:",
            "keep to the road.");
        teach.down = Page(tutorial, "TutorialBrake", "BRAKE", RunControls.TutorialDownGotIt, teach.OnDownGotIt,
            "Hold S, ↓, the left trigger or BRAKE to slow down",
            "and let the traffic ahead pull away.",
            "The countdown starts when you are ready.",
            "Good luck!");

        // The script shows the first page; the others wait for their turn.
        teach.missBar.SetActive(false);
        teach.laser.SetActive(false);
        teach.up.SetActive(false);
        teach.down.SetActive(false);
    }

    // A page covers the road behind its card, dark enough that the road and the HUD do not read
    // through; the backdrop goes with the last page, so the first run is not played under it.
    private static GameObject Page(GameObject tutorial, string name, string title, string buttonName, Action gotIt, params string[] lines)
    {
        var layer = UiKit.Layer(tutorial, name);
        UiKit.Backdrop(layer, name + "Backdrop", 252);
        var page = UiKit.Panel(layer, name + "Card", Anchor.Center, 0, 0, 700, 400);
        UiKit.Label(page, name + "Title", title, Anchor.Top, 0, 24, 640, 56, 46f, UiKit.AccentColor);
        for (var i = 0; i < lines.Length; i++)
            UiKit.Label(page, name + "Line" + i, lines[i], Anchor.Top, 0, 100 + i * 44, 640, 40, 27f);
        UiKit.Button(page, buttonName, "GOT IT", Anchor.Bottom, 0, -24, 240, 70, UiKit.GoodColor, 32f)
            .Bind(ButtonEvent.Tap, gotIt);
        return layer;
    }
}
