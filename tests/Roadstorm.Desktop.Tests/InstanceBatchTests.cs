using System.Numerics;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

public class InstanceBatchTests
{
    // Each placement is told apart by its x translation, which is its place of adding.
    [Theory]
    [InlineData(new float[] { 5, 1, 3 }, new[] { 1, 2, 0 })]
    [InlineData(new float[] { 2, 2, 2, 2 }, new[] { 0, 1, 2, 3 })]
    [InlineData(new float[] { 4, -1, 4, -0f, 0, -1, 4 }, new[] { 1, 5, 3, 4, 0, 2, 6 })]
    [InlineData(new float[] { float.NaN, 1, float.PositiveInfinity, float.NegativeInfinity }, new[] { 3, 1, 0, 2 })]
    public void Nearest_come_first_and_equal_depths_keep_the_order_they_were_added_in(float[] depths, int[] expected)
    {
        var batch = new InstanceBatch();
        for (var i = 0; i < depths.Length; i++) batch.Add(Matrix4x4.CreateTranslation(i, 0, 0), new Rgba(1, 2, 3), 0f, depth: depths[i]);
        batch.SortNearFirst();
        Assert.Equal(expected, Enumerable.Range(0, batch.Count).Select(i => (int)batch.Items[i].M41));
    }

    [Fact]
    public void Many_ties_among_moving_neighbours_keep_their_order_from_frame_to_frame()
    {
        // Introsort swaps equal keys once a batch is past its insertion-sort size; a few hundred
        // placements at a handful of depths are well past it.
        var batch = new InstanceBatch();
        var random = new Random(5);
        for (var frame = 0; frame < 20; frame++)
        {
            batch.Clear();
            for (var i = 0; i < 600; i++)
            {
                var depth = i % 3 == 0 ? (float)random.NextDouble() * 50 : i % 7;
                batch.Add(Matrix4x4.CreateTranslation(i, 0, 0), new Rgba(1, 2, 3), 0f, depth: depth);
            }
            batch.SortNearFirst();
            for (var k = 1; k < batch.Count; k++)
            {
                int a = (int)batch.Items[k - 1].M41, b = (int)batch.Items[k].M41;
                if (a % 3 != 0 && b % 3 != 0 && a % 7 == b % 7) Assert.True(a < b, $"frame {frame}: {b} came after {a} at the same depth");
            }
        }
    }
}
