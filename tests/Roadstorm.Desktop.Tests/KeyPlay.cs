namespace Roadstorm.Desktop.Tests;

/// <summary>What the window tests do by keys alone: wait for the main menu, press through to a live run.</summary>
public static class KeyPlay
{
    /// <summary>Generous: on a machine busy with other suites a software-GL window can take long to come up.</summary>
    public static readonly TimeSpan WindowWait = TimeSpan.FromSeconds(150);

    /// <summary>Focuses the game's window and waits until its main menu is drawn and takes keys.</summary>
    public static SyntheticInput ReachMainMenu(string display, RecordedGame game, DataDir dir)
    {
        var keys = new SyntheticInput(display);
        if (!keys.FocusWindow("Roadstorm", game.Process.Id, WindowWait))
            Assert.Fail(game.Process.HasExited
                ? $"the game exited ({game.Process.ExitCode}) before its window showed: {game.Errors.Result}; log: {string.Join(" | ", dir.LogLines().TakeLast(5))}"
                : $"the window never showed; log: {string.Join(" | ", dir.LogLines().TakeLast(5))}");
        // The main menu has run its first frame: its buttons take the keys from the next one.
        Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l.StartsWith("its start from ad manager", StringComparison.Ordinal)), 150), "the main menu never ran");
        Assert.True(RecordedGame.WaitFor(() => PlayShown(display, keys), 60), "the main menu was never drawn");
        return keys;
    }

    /// <summary>The main menu's green PLAY on screen, at any window shape (it hangs from the top, 362 reference pixels down).</summary>
    public static bool PlayShown(string display, SyntheticInput window)
    {
        if (window.WindowGeometry() is not { } g) return false;
        var scale = Math.Min(g.Width / 1280f, g.Height / 720f);
        var pixel = ScreenGrab.Take(display, g.X + (int)(g.Width * 0.40), g.Y + (int)(362 * scale), 1, 1)[0];
        int r = (int)(pixel >> 16) & 0xff, green = (int)(pixel >> 8) & 0xff, b = (int)pixel & 0xff;
        return green > r + 50 && green > b + 50;
    }

    /// <summary>PLAY, the first car, the briefing, the four tutorial pages, then the countdown: a run that is live.</summary>
    public static void ReachLiveRun(SyntheticInput keys, RecordedGame game, DataDir dir)
    {
        string[] panels =
        [
            MenuControls.Play, MenuControls.SelectCar1, MenuControls.MissionPlay, RunControls.TutorialMissBarGotIt,
            RunControls.TutorialLaserGotIt, RunControls.TutorialUpGotIt, RunControls.TutorialDownGotIt,
        ];
        foreach (var control in panels) PressUntilRecorded(keys, "Return", game, "tap " + control);
        Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Contains("0cou il"), 60), "the run never went live");
    }

    /// <summary>A press that comes before its panel shows does nothing (as for a player), so the key is pressed again until the line is recorded.</summary>
    public static void PressUntilRecorded(SyntheticInput keys, string key, RecordedGame game, string line)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            keys.Press(key, 0.2);
            if (RecordedGame.WaitFor(() => game.Recorded().Contains(line), 3)) return;
        }
        Assert.Fail($"pressing {key} never recorded \"{line}\"; recorded: {string.Join(", ", game.Recorded())}");
    }

    public static void Presses(SyntheticInput keys, string key, int count, double wait = 0.25)
    {
        for (var i = 0; i < count; i++) keys.Press(key, wait);
    }

    /// <summary>Whether settings.toml has this line (false while it is being written).</summary>
    public static bool SettingsSay(DataDir dir, string line)
    {
        try
        {
            return File.ReadAllLines(dir.SettingsPath).Contains(line);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// From the main menu with PLAY focused: SETTINGS is the lowest of the host's buttons in the
    /// bottom-left corner, so Down until nothing is lower (extra presses there do nothing) and confirm.
    /// </summary>
    public static void OpenSettings(SyntheticInput keys)
    {
        Presses(keys, "Down", 7);
        keys.Press("Return", 0.5);
    }

    /// <summary>From the main menu with PLAY focused: QUIT is three below it.</summary>
    public static void QuitFromMainMenu(SyntheticInput keys, RecordedGame game)
    {
        Presses(keys, "Down", 3, 0.3);
        keys.Press("Return");
        Assert.True(game.Process.WaitForExit(60_000), "the game did not quit from its main menu");
        Assert.Equal(0, game.Process.ExitCode);
    }
}
