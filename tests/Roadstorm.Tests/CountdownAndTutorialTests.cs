/*
 * Checks the 3-2-1 countdown and the four tutorial panels that come before it on a first run. The
 * two are linked by the saved TeachPlayer value: the last panel's button writes 100, and the
 * countdown waits for exactly that before it sets CountDownScript.start2ndScene. RunFixture loads
 * the run scene with a chosen tutorial value, and the tests step it frame by frame at 60 frames a
 * second.
 */
namespace Roadstorm.Tests;

public class CountdownAndTutorialTests
{
    [Fact]
    public void The_countdown_shows_3_2_1_with_a_sound_each_and_starts_the_run_3_5_s_after_it_began()
    {
        var f = new RunFixture(1);
        var shown = new List<string>();
        var frameLive = -1;
        var goFrame = -1;
        for (var frame = 1; frame <= 400; frame++)
        {
            f.Step();
            var display = f.FindObject("CountDown");
            var text = display.GetInChildren<TextLabel>()!.Text;
            // A number is added when it differs from the last one, so the list holds changes and
            // not one entry per frame. Text on a hidden display is ignored.
            if (display.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            if (goFrame < 0 && f.PlayCount("goAudio") == 1) goFrame = frame;
            if (frameLive < 0 && CountDownScript.start2ndScene) frameLive = frame;
        }
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        Assert.Equal(3, f.PlayCount("getReady"));
        Assert.Equal(1, f.PlayCount("goAudio"));
        // Started in frame 1, live 3.5 s (210 frames) later, with the "go" in that same frame.
        Assert.Equal(211, frameLive);
        Assert.Equal(frameLive, goFrame);
        Assert.False(f.Shown("CountDown"));
    }

    [Fact]
    public void Each_number_appears_anew()
    {
        var f = new RunFixture(1);
        // Frame 31 is half a second after the countdown began in frame 1. Another 60 frames bring
        // the next number.
        f.Step(31);
        Assert.True(f.Shown("CountDown"));
        Assert.Equal("3", f.Label("CountDownNumber"));
        // Between numbers the display is hidden and shown again within the routine's step.
        f.Step(60);
        Assert.Equal("2", f.Label("CountDownNumber"));
        Assert.True(f.Shown("CountDown"));
        Assert.Equal(2, f.PlayCount("getReady"));
    }

    /// <summary>
    /// The values just below and just above 100 show that the test is for equality, not a
    /// threshold. 600 frames is far more than the 211 a running countdown needs.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(99.9f)]
    [InlineData(100.1f)]
    public void The_countdown_waits_for_a_tutorial_value_of_exactly_100(float teach)
    {
        var f = new RunFixture(1, teach: teach);
        f.Step(600);
        Assert.False(CountDownScript.start2ndScene);
        Assert.Equal(0, f.PlayCount("getReady"));
        Assert.False(f.Shown("CountDown"));
    }

    [Fact]
    public void Only_one_countdown_runs_per_scene_load()
    {
        var f = new RunFixture(1).GoLive();
        // Ten more seconds after going live; a second countdown would raise the sound counts above
        // 3 and 1.
        f.Step(600);
        Assert.Equal(3, f.PlayCount("getReady"));
        Assert.Equal(1, f.PlayCount("goAudio"));
    }

    [Fact]
    public void First_run_walks_through_four_panels_and_the_countdown_starts_after_the_last()
    {
        var f = new RunFixture(1, teach: 0f);
        f.Prefs.SetFloat(SavedKeys.TeachPlayer, 0f);
        f.Step();
        Assert.True(f.Prefs.HasKey(SavedKeys.TeachPlayer));
        var pages = new[]
        {
            ("TutorialMission", RunControls.TutorialMissBarGotIt),
            ("TutorialFire", RunControls.TutorialLaserGotIt),
            ("TutorialAccelerate", RunControls.TutorialUpGotIt),
            ("TutorialBrake", RunControls.TutorialDownGotIt),
        };
        foreach (var (page, button) in pages)
        {
            // Exactly one panel may be up at a time, and it must be the expected one.
            Assert.Equal(new[] { page }, pages.Select(p => p.Item1).Where(f.Shown));
            // Two seconds without a tap: the page must not move on by itself, nor may the
            // countdown start behind it.
            f.Step(120);
            Assert.False(CountDownScript.start2ndScene);
            Assert.True(f.Session.TapAndStep(button), button);
        }
        Assert.Equal(100f, f.Prefs.GetFloat(SavedKeys.TeachPlayer));
        Assert.DoesNotContain(pages, p => f.Shown(p.Item1));
        // The tap's frame wrote the key; the countdown took it up in that same frame's update.
        f.Step(209);
        // 209 frames after the tap the run is not yet live; one more makes 210, the full 3.5
        // seconds.
        Assert.False(CountDownScript.start2ndScene);
        f.Step();
        Assert.True(CountDownScript.start2ndScene);
    }

    [Fact]
    public void A_finished_tutorial_hides_itself_on_start()
    {
        var f = new RunFixture(1, teach: 100f);
        // Before the first step the tutorial is still visible, because it hides itself in its own
        // start code.
        Assert.True(f.Shown("Tutorial"));
        f.Step();
        Assert.False(f.Shown("Tutorial"));
        Assert.False(f.Shown("TutorialMission"));
        Assert.Null(f.Session.FindButton(RunControls.TutorialMissBarGotIt));
    }

    [Fact]
    public void After_the_last_page_nothing_of_the_tutorial_covers_the_first_run()
    {
        var f = new RunFixture(1, teach: 0f);
        f.Step();
        foreach (var button in new[] { RunControls.TutorialMissBarGotIt, RunControls.TutorialLaserGotIt, RunControls.TutorialUpGotIt, RunControls.TutorialDownGotIt })
            Assert.True(f.Session.TapAndStep(button), button);
        var tutorial = f.FindObject("Tutorial");
        // Looks for visible panels below the tutorial object, so a leftover backdrop is caught as
        // well as the four pages.
        var shownPanels = f.Runtime.LiveObjects.Where(o => o.ActiveInHierarchy && o.Get<Panel>() is not null && IsUnder(o, tutorial));
        Assert.Empty(shownPanels);
    }

    /// <summary>
    /// Climbs the parent chain to the root. The search begins at the parent, so an object does not
    /// count as being under itself.
    /// </summary>
    private static bool IsUnder(GameObject obj, GameObject ancestor)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    [Fact]
    public void An_acknowledge_out_of_order_only_swaps_its_own_two_panels()
    {
        var f = new RunFixture(1, teach: 0f);
        f.Step();
        var teach = f.Runtime.FindObjectOfType<teachPlayer>()!;
        // Called directly because the accelerate page is not on show, so its button could not be
        // tapped. The third panel closes and the fourth opens, while the first stays up and the
        // saved value stays 0.
        teach.OnupGotIt();
        Assert.True(f.Shown("TutorialMission"));
        Assert.True(f.Shown("TutorialBrake"));
        Assert.False(f.Shown("TutorialAccelerate"));
        Assert.Equal(0f, f.Prefs.GetFloat(SavedKeys.TeachPlayer));
    }

    [Fact]
    public void The_tutorial_words_explain_the_desktop_controls_and_the_mission()
    {
        // Texts of all four pages are joined without tapping through them, since AllTexts also
        // reads hidden objects.
        var f = new RunFixture(1, teach: 0f);
        var words = string.Join(" ", AllTexts(f.FindObject("Tutorial")));
        foreach (var needed in new[] { "A / D", "left stick", "Hold W", "right trigger", "Hold S", "left trigger", "Space", "A button", "boxes", "road target", "rival" })
            Assert.Contains(needed, words);
    }

    /// <summary>
    /// Walks the tree depth first, giving an object's own label before those of its children. It
    /// does not look at whether an object is active.
    /// </summary>
    private static IEnumerable<string> AllTexts(GameObject root)
    {
        if (root.Get<TextLabel>() is { } label) yield return label.Text;
        foreach (var child in root.Children)
            foreach (var text in AllTexts(child))
                yield return text;
    }
}
