namespace Roadstorm.Desktop.Tests;

/// <summary>A new player with only a keyboard, in the real window on a virtual display.</summary>
public class KeyboardPlayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // What the main menu gives on the first launch.
    private const int FirstLaunchMissiles = 600;

    [WindowFact("xdotool")]
    public async Task Enter_alone_reaches_a_live_run_through_the_tutorial_the_controls_page_rebinds_fire_and_Esc_leads_back_to_the_main_menu()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        using (var game = new RecordedGame(display.Name!, dir, "--seed", "5"))
        {
            var keys = new SyntheticInput(display.Name!);
            Assert.True(keys.FocusWindow("Roadstorm", game.Process.Id, KeyPlay.WindowWait), "the window never showed");
            // The main menu has run its first frame: its buttons take the keys from the next one.
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l.StartsWith("its start from ad manager", StringComparison.Ordinal)), 120), "the main menu never ran");

            // PLAY, the first car, the briefing's PLAY, then the four pages of the tutorial, each
            // with its main action focused. A press that comes before its panel shows does nothing
            // (as for a player), so the key is pressed again until the control was tapped.
            string[] panels =
            [
                MenuControls.Play, MenuControls.SelectCar1, MenuControls.MissionPlay, RunControls.TutorialMissBarGotIt,
                RunControls.TutorialLaserGotIt, RunControls.TutorialUpGotIt, RunControls.TutorialDownGotIt,
            ];
            foreach (var control in panels) PressUntilRecorded(keys, "Return", game, "tap " + control);
            // The countdown, then a missile.
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Contains("0cou il"), 60), "the run never went live");
            PressUntilRecorded(keys, "space", game, "tap " + RunControls.Fire);
            // Pause → Settings → the Controls section (two right of Video) → "Fire a missile" (the
            // sixth row, under the steering sensitivity), then F as its new key.
            keys.Press("Escape", 0.5);
            Presses(keys, "Down", 1);
            keys.Press("Return", 0.5);
            Presses(keys, "Right", 2);
            Presses(keys, "Down", 6);
            keys.Press("Return", 0.5);
            keys.Press("f", 0.5);
            Assert.True(RecordedGame.WaitFor(() => SettingsSay(dir, "fire = [\"F\"]"), 10), "the controls page did not rebind fire to F");
            // Esc once back to the pause menu, once more to resume; F now fires.
            for (var i = 0; i < 2; i++) keys.Press("Escape", 0.5);
            var fired = game.Taps().Count(t => t == "tap " + RunControls.Fire);
            keys.Press("f", 0.5);
            Assert.True(RecordedGame.WaitFor(() => game.Taps().Count(t => t == "tap " + RunControls.Fire) > fired, 10), "F did not fire after the rebinding");
            // Esc pauses; the pause menu's last button goes back to the main menu.
            keys.Press("Escape", 0.5);
            for (var i = 0; i < 3; i++) keys.Press("Down", 0.3);
            keys.Press("Return");
            Assert.True(RecordedGame.WaitFor(() => game.Recorded().Contains("call back"), 30), "the pause menu did not lead back to the main menu");
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Count(l => l.StartsWith("its awake from ad manager", StringComparison.Ordinal)) >= 2, 30), "the main menu never loaded");
            Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, keys), 30), "the main menu was never drawn again");
            // On the main menu QUIT is three below PLAY.
            for (var i = 0; i < 3; i++) keys.Press("Down", 0.3);
            keys.Press("Return");
            Assert.True(game.Process.WaitForExit(60_000), "the game did not quit from its main menu");

            Assert.True(game.Process.ExitCode == 0, $"exit {game.Process.ExitCode}: {await game.Errors}");
            Assert.Equal(
                [
                    "tap MenuPlay", "tap SelectCar1", "tap MissionPlay",
                    "tap TutorialMissBarGotIt", "tap TutorialLaserGotIt", "tap TutorialUpGotIt", "tap TutorialDownGotIt",
                    "tap Fire", "tap Fire", "call back", "tap MenuQuit",
                ], game.Taps());
        }
        using var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog());
        // Both missiles were fired in the live run: only a live run takes them from the stock.
        Assert.Equal(FirstLaunchMissiles - 2, store.GetInt(Roadstorm.Run.SavedKeys.Missiles));
    }

    [WindowFact("xdotool")]
    public void A_click_whose_press_and_release_arrive_together_still_taps()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        using var game = new RecordedGame(display.Name!, dir, "--seed", "6");
        var input = new SyntheticInput(display.Name!);
        Assert.True(input.FocusWindow("Roadstorm", game.Process.Id, KeyPlay.WindowWait), "the window never showed");
        Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, input), 120), "the main menu was never drawn");
        // PLAY's middle in a 960x540 window; Esc closes the car selection again.
        input.MoveTo(480, 270);

        // Each click waits for PLAY on screen; one that still lands on the car selection's backdrop
        // (a frame not yet shown on a very slow machine) gets a second try. Without the fix most
        // clicks leave no trace at all, and four in a row practically never pass.
        const int Clicks = 4;
        for (var i = 0; i < Clicks; i++)
        {
            var before = game.Taps().Length;
            var tapped = false;
            for (var attempt = 0; attempt < 2 && !tapped; attempt++)
            {
                Assert.True(RecordedGame.WaitFor(() => MenuPicture.PlayShown(display.Name!, input), 30), "the main menu did not come back");
                input.QuickClick(0);
                tapped = RecordedGame.WaitFor(() => game.Taps().Length > before, 4);
            }
            Assert.True(tapped, $"click {i + 1} did nothing; recorded: {string.Join(", ", game.Recorded())}");
            Assert.True(RecordedGame.WaitFor(() => !MenuPicture.PlayShown(display.Name!, input), 30), "the car selection never showed");
            input.Press("Escape", 0);
            Assert.True(RecordedGame.WaitFor(() => game.Taps().LastOrDefault() == "tap " + MenuControls.BackFromSelectCar, 10), "Esc did not close the car selection");
        }

        Assert.Equal(Enumerable.Repeat<string[]>(["tap " + MenuControls.Play, "tap " + MenuControls.BackFromSelectCar], Clicks).SelectMany(x => x), game.Taps());
    }

    private static void Presses(SyntheticInput keys, string key, int count) => KeyPlay.Presses(keys, key, count);

    private static bool SettingsSay(DataDir dir, string line) => KeyPlay.SettingsSay(dir, line);

    private static void PressUntilRecorded(SyntheticInput keys, string key, RecordedGame game, string line) => KeyPlay.PressUntilRecorded(keys, key, game, line);
}
