/*
 * Tests the bookkeeping behind redrawing only part of a still screen, in three stages.
 * WorldChanges compares a frame's shapes with those of the frame before and returns the changed
 * region: null for everything, an empty rectangle for nothing. PixelRect stretches such a region
 * from the view to the window and joins regions, and StillFrames.Ending decides from it what is
 * shown and whether the frame is drawn again. WorldChanges remembers the last frame it was given,
 * so the order of Compare calls matters.
 */
using System.Numerics;
using Roadstorm.Engine;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

/// <summary>Which part of the 3D view has to be drawn again after the shapes in it change.</summary>
public class WorldChangesTests
{
    private const int Width = 640, Height = 360;
    private const float Distance = 1000f;
    private static readonly SkyLook Sky = new("Test", new Rgba(10, 20, 30), new Rgba(40, 50, 60), new Rgba(70, 80, 90), 100, 900, Vector3.UnitY, new Rgba(1, 2, 3));
    private static readonly ViewCamera View = ViewCamera.From(null);
    private static readonly Rgba Red = new(200, 0, 0);

    // A box 10 units wide, 400 ahead of the still view; another far off to the left.
    private static readonly Vector3 Ahead = View.Position + View.Forward * 400f;
    /// <summary>
    /// Far enough to the side that its footprint stays apart from the one at Ahead, which lets a
    /// test notice a region that grew too large.
    /// </summary>
    private static readonly Vector3 Aside = Ahead + View.Right * 150f;

    /// <summary>
    /// Puts the boxes, each scaled to 10 units, into the first batch and leaves the second empty.
    /// Every call builds new batches, so two calls with the same boxes give equal content in
    /// different objects.
    /// </summary>
    private static InstanceBatch[] Batches(params (Vector3 At, Rgba Color)[] boxes)
    {
        var opaque = new InstanceBatch();
        foreach (var (at, color) in boxes) opaque.Add(SceneRenderer.Placement(at, Quaternion.Identity, new Vector3(10)), color, 0f);
        return [opaque, new InstanceBatch()];
    }

    /// <summary>Where a 10-unit box at <paramref name="at"/> lands on the view, from its corners.</summary>
    private static (float Left, float Top, float Right, float Bottom) Projected(Vector3 at)
    {
        // The edges start at the opposite extremes, so the first projected corner replaces all
        // four.
        float l = float.MaxValue, t = float.MaxValue, r = float.MinValue, b = float.MinValue;
        foreach (var x in new[] { -5f, 5f })
        foreach (var y in new[] { -5f, 5f })
        foreach (var z in new[] { -5f, 5f })
        {
            // Project's own result is not looked at, so this helper is only meant for boxes wholly
            // in front of the camera.
            ScreenProjection.Project(View, at + new Vector3(x, y, z), Width, Height, out var p);
            (l, t, r, b) = (MathF.Min(l, p.X), MathF.Min(t, p.Y), MathF.Max(r, p.X), MathF.Max(b, p.Y));
        }
        return (l, t, r, b);
    }

    /// <summary>
    /// A null region would also cover the box, being the whole view, but it fails here: these tests
    /// want a partial region. The region may be larger than the footprint, not smaller.
    /// </summary>
    private static void AssertCovers(PixelRect? region, Vector3 at)
    {
        Assert.NotNull(region);
        var (l, t, r, b) = Projected(at);
        var rect = region.Value;
        Assert.True(rect.X <= l && rect.Y <= t && rect.Right >= r && rect.Bottom >= b, $"{rect} does not hold the box's footprint {l},{t} - {r},{b}");
    }

    /// <summary>
    /// Compares two frames on a fresh WorldChanges and returns the second answer. The first call
    /// has no earlier frame to go by, so it has to answer null. A view, sky or width given here
    /// applies to the second frame only.
    /// </summary>
    private static PixelRect? Second(InstanceBatch[] first, InstanceBatch[] second, ViewCamera? view = null, SkyLook? sky = null, int width = Width)
    {
        var changes = new WorldChanges();
        Assert.Null(changes.Compare(first, View, Sky, Distance, Width, Height));
        return changes.Compare(second, view ?? View, sky ?? Sky, Distance, width, Height);
    }

    [Fact]
    public void The_same_shapes_change_nothing()
    {
        // The batches are separate objects with the same boxes, so an empty region shows that
        // content is compared, not references.
        var region = Second(Batches((Ahead, Red), (Aside, Red)), Batches((Ahead, Red), (Aside, Red)));
        Assert.True(region is { IsEmpty: true }, $"{region}");
    }

    [Fact]
    public void A_moved_shape_changes_where_it_was_and_where_it_is_and_no_more()
    {
        // A move of 20 units is twice the box's size, so the old and new places are distinct and
        // the region has to reach over both.
        var moved = Ahead + View.Up * 20f;
        var region = Second(Batches((Ahead, Red), (Aside, Red)), Batches((moved, Red), (Aside, Red)));
        AssertCovers(region, Ahead);
        AssertCovers(region, moved);
        var (asideLeft, _, asideRight, _) = Projected(Aside);
        var rect = region!.Value;
        // Wholly to one side of the resting box, which a region covering the full view would not
        // be.
        Assert.True(rect.Right < asideLeft || rect.X > asideRight, $"{rect} reaches the box that did not move (x {asideLeft} to {asideRight})");
    }

    [Fact]
    public void A_shape_that_comes_goes_or_changes_colour_changes_its_footprint()
    {
        // In turn: a box appears, a box disappears, and a box stays in place with a new colour.
        // The vanished one has to be covered too, or its old pixels would stay on screen.
        AssertCovers(Second(Batches((Ahead, Red)), Batches((Ahead, Red), (Aside, Red))), Aside);
        AssertCovers(Second(Batches((Ahead, Red), (Aside, Red)), Batches((Ahead, Red))), Aside);
        AssertCovers(Second(Batches((Ahead, Red)), Batches((Ahead, new Rgba(0, 200, 0)))), Ahead);
    }

    [Fact]
    public void A_new_view_sky_or_size_changes_everything()
    {
        // The same batches serve as both frames, so the view, sky or size is the only difference
        // and must be what causes the null.
        var shapes = Batches((Ahead, Red));
        Assert.Null(Second(shapes, shapes, view: View.Shifted(new Vector3(0, 1, 0))));
        Assert.Null(Second(shapes, shapes, sky: Sky with { Fog = new Rgba(0, 0, 0) }));
        Assert.Null(Second(shapes, shapes, width: Width / 2));
    }

    [Fact]
    public void A_shape_that_reaches_behind_the_camera_changes_everything()
    {
        // The centre is 2 units in front of the camera, but the box reaches at least 5 units each
        // way, so part of it lies 3 units or more behind. Such a shape has no usable footprint on
        // the view, and the answer is everything.
        var behind = View.Position + View.Forward * 2f;
        Assert.Null(Second(Batches((Ahead, Red)), Batches((Ahead, Red), (behind, Red))));
    }

    [Fact]
    public void After_forgetting_the_next_frame_is_all_new()
    {
        var changes = new WorldChanges();
        var shapes = Batches((Ahead, Red));
        // The result is dropped; the call is there to give the object a frame to forget.
        changes.Compare(shapes, View, Sky, Distance, Width, Height);
        changes.Forget();
        Assert.Null(changes.Compare(shapes, View, Sky, Distance, Width, Height));
        // The comparison just above stored its frame again, so the same shapes now count as
        // unchanged.
        Assert.True(changes.Compare(shapes, View, Sky, Distance, Width, Height) is { IsEmpty: true });
    }
}

/// <summary>Pixel rectangles of a view and of the window it is stretched onto.</summary>
public class PixelRectTests
{
    /// <summary>
    /// The scale is 2, and the expected edges lie three window pixels beyond the plain doubling:
    /// two for the view pixel of margin and one more. In the first row left is 100 * 2 - 3 = 197
    /// and right is 120 * 2 + 3 = 243. The other rows show the result cut off at the window's
    /// edges.
    /// </summary>
    [Theory]
    // a view rectangle (x, y, w, h) stretched from 640x360 to 1280x720: the window rectangle, one view pixel of margin for the filter
    [InlineData(100, 50, 20, 10, 197, 97, 243, 123)]
    [InlineData(0, 0, 640, 360, 0, 0, 1280, 720)]
    [InlineData(630, 350, 10, 10, 1257, 697, 1280, 720)]
    public void A_view_part_stretched_covers_its_window_pixels_and_the_filter_reach(int x, int y, int w, int h, int left, int top, int right, int bottom)
    {
        var r = new PixelRect(x, y, w, h).Stretched(640, 360, 1280, 720);
        Assert.Equal(PixelRect.FromEdges(left, top, right, bottom), r);
    }

    [Fact]
    public void An_empty_rectangle_adds_nothing_and_stretches_to_nothing()
    {
        var r = new PixelRect(5, 5, 10, 10);
        // Joining with an empty rectangle must return the other one unchanged from either side, so
        // a frame without changes does not widen the region.
        Assert.Equal(r, r.Union(PixelRect.Empty));
        Assert.Equal(r, PixelRect.Empty.Union(r));
        Assert.True(PixelRect.Empty.Stretched(640, 360, 1280, 720).IsEmpty);
        // The two rectangles do not meet; the union is the box around both, including the gap
        // between them.
        Assert.Equal(PixelRect.FromEdges(5, 5, 30, 40), r.Union(PixelRect.FromEdges(20, 30, 30, 40)));
    }
}

/// <summary>How a frame of a still screen ends: what is shown and what is drawn again.</summary>
public class StillFrameEndingTests
{
    private const int W = 1280, H = 720;
    private static readonly PixelRect Car = new(760, 250, 340, 160);
    private static readonly PixelRect Window = new(0, 0, W, H);

    /// <summary>
    /// When a partial frame finds the interface changed and kept whole, the full window is shown
    /// and drawn again. If the world's change already filled the window, there is no second
    /// drawing. With the interface changed but not kept, only the car's part is shown and the back
    /// buffer is reported as not holding the picture.
    /// </summary>
    public static TheoryData<FramePlan, PixelRect, bool, bool, PixelRect, bool, bool> Cases => new()
    {
        // plan, what the world changed, interface changed, interface kept whole -> shown, drawn again, back buffer holds
        { FramePlan.Whole, PixelRect.Empty, true, true, Window, false, true },
        { FramePlan.Partial, Car, false, true, Car, false, true },
        { FramePlan.Partial, PixelRect.Empty, false, true, PixelRect.Empty, false, true },
        { FramePlan.Partial, Car, true, true, Window, true, true },
        { FramePlan.Partial, PixelRect.Empty, true, true, Window, true, true },
        { FramePlan.Partial, Window, true, true, Window, false, true },
        { FramePlan.Partial, Car, true, false, Car, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_partial_frame_shows_what_changed_and_finishes_whole_when_the_interface_changed(
        FramePlan plan, PixelRect changed, bool interfaceChanged, bool kept, PixelRect shown, bool drawAgain, bool holds)
    {
        var end = StillFrames.Ending.For(plan, changed, interfaceChanged, kept, W, H);
        // All three answers are compared as one tuple, so a failure prints them together.
        Assert.Equal((shown, drawAgain, holds), (end.Shown, end.DrawAgain, end.Holds));
    }
}
