/*
 * Checks how queued button events reach their bound operations, and how a widget's rectangle
 * follows the window size. Menu boots a scene with one button under a panel and runs a frame, so
 * start-up calls are already in the journal. The tests then queue events, step the runtime and
 * compare the entries of that frame.
 */
using System.Numerics;

namespace Roadstorm.Engine.Tests;

public class UiTests
{
    private static (GameRuntime Runtime, GameObject Panel, Button Button, List<string> Journal) Menu()
    {
        var journal = new List<string>();
        // Assigned inside the scene callback, so it is usable only after the runtime has run that
        // callback; null! quiets the compiler until then.
        Button button = null!;
        var runtime = TestWorld.Boot(roots =>
        {
            var panel = new GameObject("Panel");
            panel.Add(new Panel());
            var obj = panel.AddChild(TestWorld.WithProbe(journal, "Screen", out _));
            button = obj.Add(new Button("Go"));
            button.Bind(ButtonEvent.Press, () => journal.Add("press1"))
                  .Bind(ButtonEvent.Press, () => journal.Add("press2"))
                  .Bind(ButtonEvent.Release, () => journal.Add("release"))
                  .Bind(ButtonEvent.Tap, () => journal.Add("tap"));
            roots.Add(panel);
        });
        runtime.Step();
        return (runtime, runtime.FindByName("Panel")!, button, journal);
    }

    [Fact]
    public void QueuedEventsRunTheirOperationsInOrderInTheNextInputPhase()
    {
        var (runtime, _, button, journal) = Menu();

        runtime.QueueButton(button, ButtonEvent.Press);
        runtime.QueueButton(button, ButtonEvent.Tap);
        runtime.QueueButton(button, ButtonEvent.Release);
        Assert.DoesNotContain("press1", journal);

        // Events run in the order queued and the operations of one event in the order bound, all
        // before Update. Tap precedes release because it was queued first.
        Assert.Equal(["press1", "press2", "tap", "release", "Screen.Update", "Screen.LateUpdate"], journal.During(runtime.Step));
        Assert.False(button.IsHeld);

        runtime.QueueButton(button, ButtonEvent.Press);
        runtime.Step();
        Assert.True(button.IsHeld);
    }

    [Fact]
    public void HiddenButtonIgnoresPressAndTapButAReleaseAlwaysLands()
    {
        var (runtime, panel, button, journal) = Menu();
        runtime.QueueButton(button, ButtonEvent.Press);
        runtime.Step();
        Assert.True(button.IsHeld);

        panel.SetActive(false);
        // Queued ahead of the press on purpose: if the hidden button accepted that press, IsHeld
        // would be true again at the end.
        runtime.QueueButton(button, ButtonEvent.Release);
        runtime.QueueButton(button, ButtonEvent.Press);
        runtime.QueueButton(button, ButtonEvent.Tap);
        var frame = journal.During(runtime.Step);

        // There is no Screen.Update either, since the probe sits under the inactive panel.
        Assert.Equal(["release"], frame);
        Assert.False(button.IsHeld);
    }

    [Fact]
    public void EventQueuedByAnOperationWaitsForTheNextFrame()
    {
        var (runtime, _, button, journal) = Menu();
        button.Bind(ButtonEvent.Tap, () => runtime.QueueButton(button, ButtonEvent.Press));

        // The first frame runs the tap, which queues a press; that press must wait for the second
        // frame, or an operation that re-queues itself could keep one frame going forever.
        runtime.QueueButton(button, ButtonEvent.Tap);
        Assert.DoesNotContain("press1", journal.During(runtime.Step));
        Assert.Contains("press1", journal.During(runtime.Step));
    }

    [Fact]
    public void EventsForAnOldSceneButtonAreDropped()
    {
        var (runtime, panel, button, journal) = Menu();
        // The step lets the destruction take effect, after which the test still holds a reference
        // to the dead button.
        runtime.Destroy(panel);
        runtime.Step();

        runtime.QueueButton(button, ButtonEvent.Tap);
        runtime.Step();

        Assert.DoesNotContain("tap", journal);
    }

    [Theory]
    [InlineData(Anchor.Center, 0, 0, 1280, 720, 590, 335, 100, 50)]
    [InlineData(Anchor.TopRight, -10, 10, 1280, 720, 1170, 10, 100, 50)]
    [InlineData(Anchor.TopRight, -10, 10, 2560, 720, 2450, 10, 100, 50)]   // wider: stays at the right edge
    [InlineData(Anchor.BottomLeft, 10, -10, 2560, 1440, 20, 1320, 200, 100)] // twice the size: scaled
    public void WidgetRectFollowsItsAnchorOnAnyWindow(Anchor anchor, float ox, float oy, float sw, float sh,
        float x, float y, float w, float h)
    {
        var widget = new GameObject("Widget");
        // The size is 100 by 50 before scaling. Centred on 1280 by 720, x is (1280 - 100) / 2 =
        // 590 and y is (720 - 50) / 2 = 335. At 2560 by 1440 the scale is 2, so the bottom-left
        // case gives x = 20 and y = 1440 - 100 - 20 = 1320. At 2560 by 720 the scale stays 1.
        widget.Add(new UiRect(anchor, new Vector2(ox, oy), new Vector2(100, 50)));

        Assert.Equal(new ScreenRect(x, y, w, h), UiLayout.Resolve(widget, sw, sh));
    }
}
