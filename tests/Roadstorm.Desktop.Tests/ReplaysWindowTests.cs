using System.Text.RegularExpressions;

namespace Roadstorm.Desktop.Tests;

/// <summary>The REPLAYS screen and a playback in the real window, worked with the keyboard only.</summary>
public class ReplaysWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool")]
    public void A_replay_is_watched_paused_and_stepped_back_frame_by_frame_while_the_players_own_game_takes_no_input()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        var folder = RecordInto(dir, "seed 7.txt", 1500);
        File.WriteAllText(Path.Combine(folder, "damaged.txt"), "roadstorm-replay 1\nseed nine\n");

        using (var game = new RecordedGame(display.Name!, dir, "--seed", "5", "--replays"))
        {
            var keys = new SyntheticInput(display.Name!);
            Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, TimeSpan.FromSeconds(60)), "the window never showed");
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l == $"Replays opened: 2 in {folder}"), 120), "the REPLAYS screen never opened with both files");
            // Newest first: the damaged file is on top and cannot be watched; the recording is below it.
            keys.Press("Return", 1);
            Assert.DoesNotContain(dir.LogLines(), l => l.StartsWith("Watching", StringComparison.Ordinal));
            keys.Press("Down", 0.3);
            keys.Press("Return", 1);
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Contains("Watching seed 7.txt: 1500 frames"), 30), "the replay was not watched");
            Thread.Sleep(1500);
            keys.Press("space", 0.5);
            for (var i = 0; i < 10; i++) keys.Press("comma", 0.2);
            Assert.True(RecordedGame.WaitFor(() => Sought(dir).Count >= 10, 20), "ten frame steps back were not all made");
            var frames = Sought(dir);
            Assert.Equal(Enumerable.Range(0, 10).Select(i => frames[0] - i), frames.Take(10));
            // Esc leaves the playback for the list, and the list for the player's main menu.
            keys.Press("Escape", 0.5);
            keys.Press("Escape", 0.5);
            keys.Press("Down", 0.3);
            Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, keys), 30), "the main menu was not shown again");
            Assert.False(game.Process.HasExited, "the game closed");
            // Not one of the keys reached the player's own session until the screens were gone.
            Assert.DoesNotContain(game.Recorded(), l => l.StartsWith("tap ", StringComparison.Ordinal) || l.StartsWith("press ", StringComparison.Ordinal));
        }
    }

    [WindowFact("xdotool")]
    public void A_replay_left_chosen_on_the_list_a_moment_opens_with_its_checkpoints_made_so_a_seek_to_its_end_is_short()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        var folder = RecordInto(dir, "long.txt", 8000);

        using var game = new RecordedGame(display.Name!, dir, "--seed", "5", "--replays");
        var keys = new SyntheticInput(display.Name!);
        Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, TimeSpan.FromSeconds(60)), "the window never showed");
        Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l == $"Replays opened: 1 in {folder}"), 120), "the REPLAYS screen never opened");
        // A few seconds on the row: what a player takes to read it.
        Thread.Sleep(4000);
        keys.Press("Return", 0.2);
        keys.Press("End", 1);
        Assert.True(RecordedGame.WaitFor(() => Sought(dir).Count > 0, 20), "the seek to the end was not made");

        var line = dir.LogLines().First(l => l.StartsWith("Replay sought to frame", StringComparison.Ordinal));
        var simulated = long.Parse(Regex.Match(line, @": (\d+) frames re-simulated").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // From the checkpoint nearest the end (they are 900 frames apart), not from the start.
        Assert.True(simulated <= 900, line);
    }

    /// <summary>Records an autopilot run of <paramref name="frames"/> frames into the data folder's replays as <paramref name="name"/>; returns that folder.</summary>
    private static string RecordInto(DataDir dir, string name, int frames)
    {
        var folder = Path.Combine(dir.Path, "replays");
        Directory.CreateDirectory(folder);
        var recorded = GameProcess.Run(["--headless", "--autopilot", "--seed", "7", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir.Path, "elsewhere"), "--record", Path.Combine(folder, name)]);
        Assert.True(File.Exists(Path.Combine(folder, name)), recorded.Errors);
        return folder;
    }

    private static List<long> Sought(DataDir dir) =>
        dir.LogLines().Select(l => Regex.Match(l, @"^Replay sought to frame (\d+): \d+ frames re-simulated")).Where(m => m.Success)
            .Select(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
}
