/*
 * Builds the main menu's world at two moments and checks which part of the screen
 * RestingWorld.PartFor asks to have drawn again. Menu plays a session and takes the two readings,
 * and Part hands them over with the camera of the later one. PartFor pairs the readings index by
 * index, and its answer is a rectangle, an empty rectangle when nothing moved, or null when the
 * whole view is needed. Corners works out the points of a shape and its shadow separately, so the
 * rectangle is tested against geometry that does not come from the code that made it.
 */
using System.Numerics;
using Roadstorm.Desktop.App;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Engine;

namespace Roadstorm.Desktop.Tests;

/// <summary>The part of a resting menu's world drawn again: it holds every shape that moved, and nothing else is trusted to the copy.</summary>
[Collection(GameSessionCollection.Name)]
public class RestingWorldTests
{
    /// <summary>
    /// PartFor and ScreenProjection.Project must both get this size, or the corners and the
    /// rectangle would be measured in different pixels.
    /// </summary>
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Read gives the count apart from the array it fills, so both arrays are used only up to
    /// Count.
    /// </summary>
    private sealed record Frames(GameSession Session, MotionHistory Motion, ViewCamera View, RestingWorld.Placed[] Before, RestingWorld.Placed[] After, int Count);

    // The main menu: its placements, then again some steps later (the car has turned on its stand).
    private static Frames Menu(int steps)
    {
        var session = GameSession.Start();
        var runtime = session.Runtime;
        var motion = new MotionHistory();
        session.Step();
        // Two captures with no step between them give the history two equal states, so Menu(0)
        // reads the same world at 1f and at 0.5f.
        motion.Capture(runtime);
        motion.Capture(runtime);
        var before = Array.Empty<RestingWorld.Placed>();
        var count = RestingWorld.Read(runtime, motion, 1f, ref before);
        for (var i = 0; i < steps; i++)
        {
            // Step first, then capture: each captured state is the one that step produced.
            session.Step();
            motion.Capture(runtime);
        }
        var after = Array.Empty<RestingWorld.Placed>();
        // The counts must agree, because an index has to mean the same shape in both readings. The
        // camera below uses the same 0.5f, so shapes and view belong to one moment.
        Assert.Equal(count, RestingWorld.Read(runtime, motion, 0.5f, ref after));
        var view = ViewCamera.From(SceneRenderer.FindCamera(runtime), motion, 0.5f);
        return new Frames(session, motion, view, before, after, count);
    }

    private static ScreenRect? Part(Frames f) => RestingWorld.PartFor(f.View, f.Before.AsSpan(0, f.Count), f.After.AsSpan(0, f.Count), Width, Height);

    // The corners of a shape as the renderer draws it (a unit shape scaled, turned and moved), and of its shadow's footprint.
    private static IEnumerable<Vector3> Corners(in RestingWorld.Placed p)
    {
        // The offset is in the shape's own space, so it is turned with the shape before the
        // position is added.
        var centre = p.Position + Vector3.Transform(p.Offset, p.Rotation);
        var points = new List<Vector3>();
        for (var c = 0; c < 8; c++)
        {
            // The three low bits of c pick the sides: c = 5 is binary 101, which gives (0.5, -0.5,
            // 0.5) times the size.
            var local = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f) * p.Size;
            points.Add(centre + Vector3.Transform(local, p.Rotation));
        }
        if (p.Shadow)
        {
            // The shadow follows only the heading. Taking the angle from X and Z drops pitch and
            // roll: a shape facing (1, 0, 0) gets a yaw of a quarter turn.
            var ahead = Vector3.Transform(Vector3.UnitZ, p.Rotation);
            var yaw = Matrix4x4.CreateRotationY(MathF.Atan2(ahead.X, ahead.Z));
            // The shadow lies just above the shape's underside, which counts as 1.5 at most: an
            // underside at 1 gives 1.08, one at 4 gives 1.58.
            var y = MathF.Min(centre.Y - p.Size.Y * 0.5f, 1.5f) + 0.08f;
            for (var a = 0; a < 20; a++)
            {
                // Twenty rim points, 18 degrees apart, on an ellipse reaching 0.625 of the size in
                // X and 0.575 in Z. They are turned about the origin first and moved to the centre
                // after.
                var rim = new Vector3(MathF.Sin(MathF.Tau * a / 20) * 0.5f * p.Size.X * 1.25f, 0, MathF.Cos(MathF.Tau * a / 20) * 0.5f * p.Size.Z * 1.15f);
                points.Add(Vector3.Transform(rim, yaw) + new Vector3(centre.X, y, centre.Z));
            }
        }
        return points;
    }

    /// <summary>
    /// Short and long turns are tried, since the rectangle has to cover the car where it was as
    /// well as where it is now.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(90)]
    public void The_part_drawn_again_holds_every_corner_of_the_turning_car_and_its_shadow_before_and_after(int steps)
    {
        var f = Menu(steps);

        var part = Part(f);

        Assert.NotNull(part);
        var rect = part.Value;
        Assert.True(rect.Width > 0 && rect.Height > 0, "the car turned, yet nothing is drawn again");
        // Without this limit a rectangle over the whole window would pass the corner checks. Here
        // it must stay under 276480 of the 921600 pixels.
        Assert.True(rect.Width * rect.Height < Width * Height * 0.3f, $"the part {rect} is most of the window");
        var moved = 0;
        for (var i = 0; i < f.Count; i++)
        {
            if (f.Before[i].Same(f.After[i])) continue;
            moved++;
            // The old place counts too: its pixels still show the car and have to be painted over.
            foreach (var placed in new[] { f.Before[i], f.After[i] })
                foreach (var corner in Corners(placed))
                {
                    Assert.True(ScreenProjection.Project(f.View, corner, Width, Height, out var s));
                    Assert.True(s.X >= rect.X && s.X <= rect.X + rect.Width && s.Y >= rect.Y && s.Y <= rect.Y + rect.Height,
                        $"a corner of a moved shape lands at {s}, outside the part {rect}");
                }
        }
        // If no shape had moved, the loop would have checked no corner and passed without proving
        // anything.
        Assert.True(moved > 0, "no shape moved on the menu");
    }

    /// <summary>
    /// Separates the two special answers: an empty rectangle means no drawing, null means the view
    /// cannot be patched.
    /// </summary>
    [Fact]
    public void A_world_that_did_not_move_needs_nothing_drawn_and_any_other_change_needs_the_whole_view()
    {
        var f = Menu(0);
        Assert.Equal(new ScreenRect(0, 0, 0, 0), Part(f));

        var moving = Menu(3);
        // The altered shape is one that moved, so the change of colour or visibility must be
        // noticed on top of a movement.
        var i = Enumerable.Range(0, moving.Count).First(n => !moving.Before[n].Same(moving.After[n]));
        var recoloured = moving.After.ToArray();
        recoloured[i].Color = new Rgba(1, 2, 3);
        Assert.Null(RestingWorld.PartFor(moving.View, moving.Before.AsSpan(0, moving.Count), recoloured.AsSpan(0, moving.Count), Width, Height));

        var hidden = moving.After.ToArray();
        hidden[i].Drawn = false;
        Assert.Null(RestingWorld.PartFor(moving.View, moving.Before.AsSpan(0, moving.Count), hidden.AsSpan(0, moving.Count), Width, Height));

        // Behind the camera a moved shape has no bounds on screen.
        var behind = moving.After.ToArray();
        behind[i].Position = moving.View.Position - moving.View.Forward * 30f;
        Assert.Null(RestingWorld.PartFor(moving.View, moving.Before.AsSpan(0, moving.Count), behind.AsSpan(0, moving.Count), Width, Height));

        // One shape fewer in the later reading leaves a shape without a partner, so no part can be
        // worked out.
        Assert.Null(RestingWorld.PartFor(moving.View, moving.Before.AsSpan(0, moving.Count), moving.After.AsSpan(0, moving.Count - 1), Width, Height));
    }
}
