using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Tests;

/// <summary>A remembered window's corner held to the monitors there are at launch.</summary>
public class WindowPlacementTests
{
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea LeftOfMain = new(-1280, 0, 1280, 1024);

    [Theory]
    // x, y, width, height of the window; monitors (1 = main only, 2 = with one to its left); expected x, y
    [InlineData(100, 50, 1280, 720, 1, 100, 50)]
    [InlineData(-900, 100, 800, 600, 2, -900, 100)]
    // The monitor on the left is gone: back onto the main one.
    [InlineData(-900, 100, 800, 600, 1, 0, 100)]
    // Hanging off the right and bottom edges: pulled in whole.
    [InlineData(1800, 1000, 1280, 720, 1, 640, 360)]
    // Far away from every monitor: onto the nearest.
    [InlineData(60000, -60000, 1000, 600, 2, 920, 0)]
    // Bigger than the monitor: its corner shows.
    [InlineData(-50, -20, 2560, 1440, 1, 0, 0)]
    // Mostly on the left monitor: it stays there.
    [InlineData(-700, 200, 1000, 600, 2, -1000, 200)]
    public void A_window_opens_wholly_on_the_monitor_it_overlaps_most_or_the_nearest(int x, int y, int width, int height, int monitors, int expectedX, int expectedY)
    {
        MonitorArea[] areas = monitors == 1 ? [Main] : [Main, LeftOfMain];

        Assert.Equal(new WindowPosition(expectedX, expectedY), WindowPlacement.Clamp(new WindowPosition(x, y), width, height, areas));
    }

    [Fact]
    public void No_remembered_place_or_no_monitor_lets_the_system_place_it()
    {
        Assert.Null(WindowPlacement.Clamp(null, 1280, 720, [Main]));
        Assert.Null(WindowPlacement.Clamp(new WindowPosition(10, 10), 1280, 720, []));
    }
}
