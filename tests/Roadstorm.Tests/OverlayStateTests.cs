/*
 * Checks that OverlayState does not keep a destroyed overlay alive: one is opened and destroyed, a
 * second is opened, and after a collection a weak reference must find nothing.
 */
using System.Runtime.CompilerServices;

namespace Roadstorm.Tests;

public class OverlayStateTests
{
    [Fact]
    public void Closed_overlays_are_let_go_even_when_nobody_asks_about_sound()
    {
        var runtime = new GameRuntime();
        var overlays = new OverlayState();
        var closed = OpenAndClose(runtime, overlays);

        // A later overlay comes up; the host never read PausesSound in between (a headless game).
        var current = runtime.Spawn(new GameObject("CurrentAdvert"));
        overlays.Opened(current);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(closed.TryGetTarget(out _));
        Assert.True(overlays.PausesSound);
    }

    /// <summary>
    /// Keeps the strong local in a frame of its own. Inlined into the test, it could still count as
    /// a root during GC.Collect and hold the object.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> OpenAndClose(GameRuntime runtime, OverlayState overlays)
    {
        var view = runtime.Spawn(new GameObject("OldAdvert"));
        overlays.Opened(view);
        runtime.Destroy(view);
        runtime.Step();
        return new WeakReference<GameObject>(view);
    }
}
