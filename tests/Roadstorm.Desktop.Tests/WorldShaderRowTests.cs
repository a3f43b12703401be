using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

public class WorldShaderRowTests
{
    // The world's fog takes the sky's colour by a pixel's height in the view, worked out from its
    // row in the framebuffer: the viewport's edges must land on -1 and 1 wherever the viewport sits.
    [Theory]
    [InlineData(0, 720)]
    [InlineData(0, 360)]
    [InlineData(60, 600)]
    [InlineData(1, 1)]
    public void The_viewport_s_bottom_and_top_edges_map_to_the_view_s_bottom_and_top(int bottom, int height)
    {
        var m = WorldShader.RowToScreen(bottom, height);
        Assert.Equal(-1f, bottom * m.X + m.Y, 4);
        Assert.Equal(1f, (bottom + height) * m.X + m.Y, 4);
        // A row's centre, half a pixel up from the bottom edge.
        Assert.Equal(-1f + 1f / height, (bottom + 0.5f) * m.X + m.Y, 4);
    }

    [Fact]
    public void A_viewport_with_no_rows_gives_finite_values()
    {
        var m = WorldShader.RowToScreen(0, 0);
        Assert.True(float.IsFinite(m.X) && float.IsFinite(m.Y));
    }
}
