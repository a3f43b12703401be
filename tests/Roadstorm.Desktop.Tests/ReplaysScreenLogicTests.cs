/*
 * Checks the arithmetic behind the replay list and the timeline, and the command line rules of
 * --replays. ReplayListCursor keeps state between calls: it is made with the number of rows in
 * view and needs Resize to learn the list's length before it is moved. CommandLine.Run gets a
 * callback in place of the game, so the tests see whether it would have started and with which
 * options.
 */
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The REPLAYS screen's and the playback controls' logic that needs no window.</summary>
public class ReplaysScreenLogicTests
{
    /// <summary>
    /// The view scrolls only as far as needed. In the fourth case 9 steps choose row 9 with rows 6
    /// to 9 in view; 3 back choose row 6, still in view, so the top stays 6. An empty list has
    /// choice -1.
    /// </summary>
    public static TheoryData<int, int, int[], int, int> Moves => new()
    {
        // rows in the list, rows in view, steps taken, then the chosen row and the first row in view
        { 0, 4, [1, -1, 5], -1, 0 },
        { 3, 4, [1, 1, 1, 1], 2, 0 },
        { 10, 4, [1, 1, 1, 1], 4, 1 },
        { 10, 4, [9, -3], 6, 6 },
        { 10, 4, [9, -9, -1], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_choice_moves_in_steps_held_to_the_list_and_the_view_follows_it(int count, int visible, int[] steps, int selected, int top)
    {
        var cursor = new ReplayListCursor(visible);
        cursor.Resize(count);
        foreach (var step in steps) cursor.Move(step);
        Assert.Equal((selected, top), (cursor.Selected, cursor.Top));
    }

    [Fact]
    public void A_delete_keeps_the_choice_on_the_list_and_a_file_copied_in_keeps_it_where_it_was()
    {
        var cursor = new ReplayListCursor(4);
        cursor.Resize(10);
        cursor.Select(9);
        cursor.Resize(9);
        // Row 9 is gone, so the choice drops to the last row, 8, and the view to 9 - 4 = 5.
        Assert.Equal((8, 5), (cursor.Selected, cursor.Top));
        cursor.Resize(1);
        Assert.Equal((0, 0), (cursor.Selected, cursor.Top));
        cursor.Resize(0);
        Assert.Equal(-1, cursor.Selected);
        cursor.Resize(12);
        Assert.Equal((0, 0), (cursor.Selected, cursor.Top));
    }

    [Theory]
    [InlineData(0f, 0L)]
    [InlineData(-50f, 0L)]
    [InlineData(100f, 0L)]
    [InlineData(350f, 3000L)]
    [InlineData(600f, 6000L)]
    [InlineData(5000f, 6000L)]
    public void A_point_on_the_timeline_bar_stands_for_its_share_of_the_replay(float x, long frame)
    {
        // The bar runs from x 100 to 600, so 350 is halfway: frame 3000 of 6000. Points beyond
        // either end are held to it.
        var bar = new ScreenRect(100, 600, 500, 20);
        Assert.Equal(frame, PlaybackControls.FrameAt(bar, x, 6000));
    }

    /// <summary>
    /// 60 frames make a second and tenths are cut, not rounded: 59 frames are 0.98 s, shown as 0.9.
    /// Minutes run on past 59.
    /// </summary>
    [Theory]
    [InlineData(0L, "0:00.0")]
    [InlineData(59L, "0:00.9")]
    [InlineData(60L, "0:01.0")]
    [InlineData(7999L, "2:13.3")]
    [InlineData(216000L, "60:00.0")]
    public void Playback_times_are_minutes_seconds_and_tenths(long frame, string text) => Assert.Equal(text, PlaybackControls.TimeText(frame));

    [Theory]
    [InlineData("--headless")]
    [InlineData("--autopilot")]
    [InlineData("--daily")]
    [InlineData("--replay", "r.txt")]
    public void The_replays_screen_is_for_the_player_and_cannot_be_combined_with_another_player(params string[] other)
    {
        var errors = new StringWriter();
        var ran = false;

        var code = CommandLine.Run(["--replays", .. other], _ => { ran = true; return 0; }, errors);

        Assert.Equal(CommandLine.ExitUsage, code);
        // The clash has to be refused before the game is started, not only reported in the exit
        // code.
        Assert.False(ran);
        Assert.Contains("--replays", errors.ToString());
    }

    [Fact]
    public void The_replays_screen_alone_is_asked_for_at_start()
    {
        LaunchOptions? seen = null;
        Assert.Equal(0, CommandLine.Run(["--replays", "--windowed"], o => { seen = o; return 0; }, TextWriter.Null));
        Assert.True(seen!.Replays);
    }
}
