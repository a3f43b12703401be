namespace Roadstorm.Tests;

public class ReplayRunTests
{
    // The countdown makes the run live 3.5 s (210 frames) after the first frame; presses before that are ignored.
    private const int PressFrame = 240;
    private const int TiltFrom = 300;
    private const int TiltTo = 308;
    private const int EndFrame = 360;

    private static readonly string HandWritten = ReplayTexts.Of(
        ReplayTexts.Header(11, "Run", "pref teachPlayer float 100", "pref missiles int 10",
            "# a level run: six road ends in two minutes, no boxes",
            "pref vesk int 0", "pref road int 6", "pref time float 120", "pref collect int 0"),
        "# accelerate once the run is live, fire three times, steer right for eight frames",
        $"{PressFrame} press Accelerate",
        "250 tap Fire",
        "260 tap Fire",
        "270 tap Fire",
        $"{TiltFrom} tilt 0.25",
        $"{TiltTo} tilt 0",
        $"end {EndFrame}");

    private static void PlayUntil(ReplayPlayer player, long frame)
    {
        while (player.Session.Frame < frame && player.StepFrame()) { }
        Assert.Equal(frame, player.Session.Frame);
    }

    private static float CarX(ReplayPlayer player)
    {
        var car = player.Session.Runtime.FindWithTag(GameTags.Player);
        Assert.NotNull(car);
        return car.Position.X;
    }

    [Fact]
    public void Hand_written_replay_gives_the_run_it_describes()
    {
        // A host that hands over the player's own store and seed still gets the replay's, in a throwaway store.
        var playersProgress = new MemoryPreferenceStore();
        playersProgress.SetInt(SavedKeys.Missiles, 50);
        var before = playersProgress.Snapshot();
        var player = new ReplayPlayer(ReplayReader.Parse(HandWritten, "hand.txt"), o => o with { Prefs = playersProgress, Seed = 99 });
        var startX = CarX(player);

        PlayUntil(player, TiltFrom);
        var xBeforeTilt = CarX(player);
        PlayUntil(player, TiltTo);
        var xAfterTilt = CarX(player);
        player.PlayToEnd();

        Assert.True(player.Finished);
        Assert.Equal(EndFrame, player.Session.Frame);
        Assert.True(GameState.RunIsLive, "the run should still be going");
        // Accelerate held from the frame after the press to the end: +1.5 a frame from the start speed of 100.
        Assert.Equal(100f + 1.5f * (EndFrame - PressFrame), DriveCar.speed);
        Assert.Equal(7, player.Session.Prefs.GetInt(SavedKeys.Missiles));
        // Driving straight keeps x; a tilt of 0.25 moves the car 1.5 units sideways each frame it lasts.
        Assert.Equal(startX, xBeforeTilt);
        Assert.Equal(1.5f * (TiltTo - TiltFrom), Math.Abs(xAfterTilt - xBeforeTilt), 0.001f);
        Assert.Equal(xAfterTilt, CarX(player));
        Assert.Equal(before, playersProgress.Snapshot());
        Assert.Equal(11UL, Assert.IsType<SeededRandom>(player.Session.Runtime.Random).Seed);
    }

    [Fact]
    public void A_control_not_on_screen_at_its_frame_stops_the_replay_naming_its_line()
    {
        var text = ReplayTexts.Of(
            ReplayTexts.Header(3, "Run", "pref teachPlayer float 100"),
            "0 tilt 0.5",
            "# the game-over menu is not up at the start of a run",
            "5 tap GameOverBack",
            "end 20");
        var player = new ReplayPlayer(ReplayReader.Parse(text, "stale.txt"));

        var e = Assert.Throws<ReplayMismatchException>(player.PlayToEnd);

        Assert.Equal(8, e.Line);
        Assert.Equal("stale.txt line 8: control 'GameOverBack' is not on screen at frame 5", e.Message);
        Assert.Equal(5, player.Session.Frame);
    }
}
