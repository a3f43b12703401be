/*
 * Tests MotionHistory, which remembers object placements at each Capture so that drawing can fall
 * between the last two steps. The tests follow one pattern: capture, change an object, capture
 * again, then ask Placement for a blend from 0 (the earlier capture) to 1 (the later one). Objects
 * without a usable track are expected at their current place.
 */
using System.Numerics;
using Roadstorm.Engine;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

/// <summary>Drawing between the last two steps: what is blended, and what is drawn where it is.</summary>
public class MotionHistoryTests
{
    /// <summary>
    /// Creates the object through the runtime, so that Capture finds it in that world.
    /// </summary>
    private static GameObject Box(GameRuntime world, string name)
    {
        var obj = world.Instantiate(new Template(name, () =>
        {
            var o = new GameObject(name);
            o.Add(new Shape(ShapeKind.Box, Vector3.One, new Rgba(255, 255, 255)));
            return o;
        }));
        return obj;
    }

    private static Vector3 Drawn(MotionHistory motion, GameObject obj, float blend)
    {
        motion.Placement(obj, blend, out var position, out _);
        return position;
    }

    /// <summary>
    /// A move of 4 from x = 10 at blend 0.25 gives 11. A blend of -3 is held at 0 and gives 10. A
    /// move longer than JumpDistance is not blended, so even at 0.5 the object is drawn at its new
    /// place.
    /// </summary>
    [Theory]
    // moved by in the last step, blend, expected x drawn (the object is now at x = 10 + moved)
    [InlineData(4f, 0f, 10f)]
    [InlineData(4f, 0.25f, 11f)]
    [InlineData(4f, 1f, 14f)]
    [InlineData(4f, -3f, 10f)]
    [InlineData(0f, 0.5f, 10f)]
    [InlineData(MotionHistory.JumpDistance + 1f, 0.5f, 10f + MotionHistory.JumpDistance + 1f)]
    public void An_object_is_drawn_part_of_the_way_along_its_last_step_unless_it_jumped(float moved, float blend, float expected)
    {
        var world = new GameRuntime();
        var motion = new MotionHistory();
        var car = Box(world, "Car");
        car.Position = new Vector3(10, 0, 0);
        // Fixes the start of the step; the second capture below fixes its end.
        motion.Capture(world);
        car.Position = new Vector3(10 + moved, 0, 0);
        motion.Capture(world);

        Assert.Equal(expected, Drawn(motion, car, blend).X, 4);
    }

    [Fact]
    public void What_did_not_move_is_drawn_exactly_where_it_is_at_every_blend()
    {
        var world = new GameRuntime();
        var motion = new MotionHistory();
        var camera = Box(world, "Camera");
        camera.Position = new Vector3(0.1f, 14.3f, -48.7f);
        camera.Rotation = Quaternion.Normalize(new Quaternion(0.0998f, 0.013f, 0.007f, 0.995f));
        motion.Capture(world);
        // Two captures without a change between them give a step whose ends are equal.
        motion.Capture(world);

        for (var blend = 0.05f; blend < 1f; blend += 0.1f)
        {
            motion.Placement(camera, blend, out var position, out var rotation);
            // Compared without tolerance: even a tiny rounding error from blending would fail, and
            // would make a resting camera tremble.
            Assert.Equal((camera.Position, camera.Rotation), (position, rotation));
        }
    }

    [Fact]
    public void New_objects_and_objects_moved_since_the_last_step_are_drawn_where_they_are()
    {
        var world = new GameRuntime();
        var motion = new MotionHistory();
        var old = Box(world, "Old");
        motion.Capture(world);
        old.Position = new Vector3(2, 0, 0);
        // Created after the first capture, so it has only one known placement and nothing to blend
        // from.
        var fresh = Box(world, "Fresh");
        fresh.Position = new Vector3(0, 0, 5);
        motion.Capture(world);

        // Moved again after the step (by a host, say): its track no longer describes it.
        old.Position = new Vector3(3, 0, 0);

        // The current x = 3 is expected, not a point on the recorded step, which ended at x = 2.
        Assert.Equal(new Vector3(3, 0, 0), Drawn(motion, old, 0.5f));
        Assert.Equal(new Vector3(0, 0, 5), Drawn(motion, fresh, 0.5f));
    }

    [Fact]
    public void Rotation_turns_part_of_the_way_and_another_world_starts_afresh()
    {
        var world = new GameRuntime();
        var motion = new MotionHistory();
        var car = Box(world, "Car");
        motion.Capture(world);
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        motion.Capture(world);

        motion.Placement(car, 0.5f, out _, out var rotation);
        // Turning the forward axis by the blended rotation makes the angle readable: half of the
        // 90 degree turn is 45 degrees, or pi / 4.
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.Equal(MathF.PI / 4, MathF.Atan2(ahead.X, ahead.Z), 3);

        var other = new GameRuntime();
        Box(other, "Elsewhere");
        motion.Capture(other);
        // Only the object of the new world is counted; a track kept for the car would make it 2.
        Assert.Equal(1, motion.Tracked);
    }
}
