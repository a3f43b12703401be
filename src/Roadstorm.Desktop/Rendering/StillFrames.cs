using Raylib_cs;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Rendering;

/// <summary>How a frame is drawn and shown.</summary>
public enum FramePlan
{
    /// <summary>Drawn whole and swapped onto the screen, as any frame in play.</summary>
    Swapped,
    /// <summary>Drawn whole and copied onto the screen, so the back buffer keeps it for the frames after.</summary>
    Whole,
    /// <summary>Only what changed since the last frame is drawn again and copied onto the screen.</summary>
    Partial,
}

/// <summary>What lies under the interface: the 3D view, or the held picture behind an end-of-run menu.</summary>
public enum WorldLayer
{
    View,
    Backdrop,
}

/// <summary>
/// A still screen (a menu, a paused or finished run) on a software rasterizer changes little from
/// one frame to the next (a menu's turning car), yet a whole frame fills every pixel of the window
/// on the CPU. Its frames are copied onto the screen instead of swapped, so the back buffer keeps
/// the last picture; then only the part of the 3D view whose shapes changed is drawn again and
/// copied, and the interface is compared to the vertex with the last one: if it differs the frame
/// is finished whole. A whole frame comes at least every two seconds all the same.
/// </summary>
public sealed class StillFrames : IDisposable
{
    public const double WholeEverySeconds = 2.0;
    public const string AvailableLine = "Roadstorm redraws a still screen only where it changes (GLX_MESA_copy_sub_buffer)";

    private readonly SubBufferPresent? presenter;
    private readonly InterfaceStream? interfaceStream;
    private double sinceWhole;
    private bool held;
    private int heldWidth, heldHeight;
    private WorldLayer heldLayer;
    private PixelRect changed;

    private StillFrames(SubBufferPresent? presenter)
    {
        this.presenter = presenter;
        if (presenter is not null) interfaceStream = new InterfaceStream();
    }

    /// <summary>For the window's context; without the sub-buffer copy every frame is swapped.</summary>
    public static StillFrames ForWindow(bool software) => new(software ? SubBufferPresent.ForCurrentContext() : null);

    public bool Available => presenter is not null;

    /// <summary>Part of the screen lost its picture (the window was exposed): the next frame is drawn whole.</summary>
    public void Damaged() => held = false;

    /// <summary>What of the 3D view changed (kept only while the screen is still).</summary>
    public WorldChanges World { get; } = new();

    public FramePlan Plan { get; private set; }

    /// <param name="still">Nothing on screen moves fast of itself (a menu, a paused or finished run).</param>
    /// <param name="mayHold">Nothing this frame needs the usual swap (a screenshot, the backdrop being taken, the view drawn straight on the window).</param>
    /// <param name="seconds">Real time since the last frame.</param>
    public FramePlan Start(bool still, bool mayHold, WorldLayer layer, int width, int height, double seconds)
    {
        if (presenter is null || !still || !mayHold)
        {
            Forget();
            return Plan = FramePlan.Swapped;
        }
        sinceWhole += double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        var partial = held && width == heldWidth && height == heldHeight && layer == heldLayer && sinceWhole < WholeEverySeconds;
        if (!partial)
        {
            World.Forget();
            interfaceStream!.Forget();
            sinceWhole = 0;
        }
        (heldWidth, heldHeight, heldLayer) = (width, height, layer);
        changed = PixelRect.Empty;
        return Plan = partial ? FramePlan.Partial : FramePlan.Whole;
    }

    /// <summary>
    /// The part of the window the world layer changed (a partial frame), clipped to from here on
    /// until <see cref="Present"/>. A whole-view change (null) is the whole window.
    /// </summary>
    public void WorldChanged(PixelRect? window, int width, int height)
    {
        if (Plan != FramePlan.Partial) return;
        changed = window ?? new PixelRect(0, 0, width, height);
        Raylib.BeginScissorMode(changed.X, changed.Y, changed.Width, changed.Height);
    }

    /// <summary>Starts taking the interface (every painter after the world layer draws into it).</summary>
    public void BeginInterface()
    {
        if (Plan != FramePlan.Swapped) interfaceStream!.Begin();
    }

    /// <summary>
    /// Ends the frame and shows it. A partial frame whose interface changed is finished whole:
    /// <paramref name="redrawWorld"/> puts the world layer on the whole window again, and the
    /// interface just taken is drawn over it once more.
    /// </summary>
    public void Present(int width, int height, Action redrawWorld)
    {
        if (Plan == FramePlan.Swapped)
        {
            Raylib.EndDrawing();
            return;
        }
        var stream = interfaceStream!;
        var interfaceChanged = stream.End();
        if (Plan == FramePlan.Partial)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
        var end = Ending.For(Plan, changed, interfaceChanged, stream.Kept, width, height);
        if (end.DrawAgain)
        {
            redrawWorld();
            stream.Replay();
        }
        presenter!.Present(end.Shown, height);
        stream.Finish();
        held = end.Holds;
    }

    /// <summary>How a frame that is copied onto the screen ends.</summary>
    /// <param name="Shown">The part of the window copied onto the screen.</param>
    /// <param name="DrawAgain">The world layer and the interface are drawn again over the whole window first.</param>
    /// <param name="Holds">The back buffer holds the whole picture after it, so the next frame may be partial.</param>
    public readonly record struct Ending(PixelRect Shown, bool DrawAgain, bool Holds)
    {
        public static Ending For(FramePlan plan, PixelRect changed, bool interfaceChanged, bool interfaceKept, int width, int height)
        {
            var window = new PixelRect(0, 0, width, height);
            if (plan != FramePlan.Partial) return new(window, false, true);
            if (!interfaceChanged) return new(changed, false, true);
            if (changed.Covers(width, height)) return new(window, false, true);
            // A flush in the middle of the interface kept it from being taken: what was drawn
            // stands, and the next frame is drawn whole.
            return interfaceKept ? new(window, true, true) : new(changed, false, false);
        }
    }

    private void Forget()
    {
        held = false;
        sinceWhole = 0;
        World.Forget();
        interfaceStream?.Forget();
    }

    public void Dispose() => interfaceStream?.Dispose();
}
