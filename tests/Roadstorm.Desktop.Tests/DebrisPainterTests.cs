using System.Numerics;
using Raylib_cs;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Rendering.Effects;

namespace Roadstorm.Desktop.Tests;

public class DebrisPainterTests
{
    private const float Width = 1280, Height = 720;

    /// <summary>The run's chase view of a car at <paramref name="carZ"/>: 60 behind it and 24 up, looking 120 ahead and 16 down.</summary>
    private static ViewCamera Chase(float carZ)
    {
        var position = new Vector3(0, 26, carZ - 60);
        var forward = Vector3.Normalize(new Vector3(0, -16, 120));
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        return new ViewCamera
        {
            Camera = new Camera3D(position, position + forward * 100f, up, 62f, CameraProjection.Perspective),
            Forward = forward,
            Right = right,
            Up = up,
            FarPlane = 2600f,
            TanHalfFovY = MathF.Tan(62f * MathF.PI / 360f),
        };
    }

    /// <summary>The share of the road ahead (the middle of the picture) the pieces cover, each drawn as a square of its longest side, weighted by opacity; and the largest piece's share of the screen.</summary>
    private static (float RoadCovered, float LargestPiece) Coverage(InstanceBatch batch, in ViewCamera view)
    {
        var road = new ScreenRect(Width * 0.25f, Height * 0.2f, Width * 0.5f, Height * 0.6f);
        float covered = 0, largest = 0;
        for (var i = 0; i < batch.Count; i++)
        {
            var m = batch.Items[i];
            // Row-vector placements: the rows are the scaled axes, the last one the position.
            var centre = new Vector3(m.M41, m.M42, m.M43);
            var side = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            var opacity = (m.M44 - MathF.Floor(m.M44)) / 0.999f;
            if (!ScreenProjection.Project(view, centre, Width, Height, out var at)) continue;
            var depth = MathF.Max(Vector3.Dot(centre - view.Position, view.Forward), 1f);
            var px = side / depth * (Height / 2f) / view.TanHalfFovY;
            var area = px * px;
            largest = MathF.Max(largest, area / (Width * Height));
            var x0 = MathF.Max(at.X - px / 2, road.X);
            var x1 = MathF.Min(at.X + px / 2, road.X + road.Width);
            var y0 = MathF.Max(at.Y - px / 2, road.Y);
            var y1 = MathF.Min(at.Y + px / 2, road.Y + road.Height);
            if (x1 > x0 && y1 > y0) covered += (x1 - x0) * (y1 - y0) * opacity;
        }
        return (covered / (road.Width * road.Height), largest);
    }

    [Theory]
    [InlineData(120f, 311.5f)]  // shot close, flat out: the car drives through where the box was
    [InlineData(250f, 311.5f)]
    [InlineData(160f, 120f)]    // slower, so the pieces are seen longer
    [InlineData(90f, 0f)]       // stopped right behind it
    public void A_boxs_debris_never_hides_the_road_ahead_and_is_gone_within_a_second(float ahead, float speed)
    {
        var origin = new Vector3(0, 9, ahead);
        var worst = (Road: 0f, Piece: 0f);
        for (var frame = 0; frame < 120; frame++)
        {
            var age = frame / 60f;
            var view = Chase(speed * age);
            var boxes = new InstanceBatch();
            var spheres = new InstanceBatch();
            DebrisPainter.Box(origin, age, seed: 11, boxes, spheres, view.Position);
            var (road, piece) = Coverage(boxes, view);
            worst = (MathF.Max(worst.Road, road), MathF.Max(worst.Piece, piece));
            if (age >= 1f) Assert.Equal(0, boxes.Count + spheres.Count);
        }
        Assert.True(worst.Road < 0.03f, $"the pieces covered {worst.Road:P1} of the road ahead");
        Assert.True(worst.Piece < 0.005f, $"one piece covered {worst.Piece:P2} of the screen");
    }
}
