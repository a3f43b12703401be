using System.Diagnostics;

namespace Roadstorm.Desktop.Tests;

/// <summary>A new player with only a keyboard, in the real window on a virtual display.</summary>
public class KeyboardPlayTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public async Task Enter_alone_reaches_a_live_run_through_the_tutorial_and_Esc_leads_back_to_the_main_menu()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.Null(SyntheticKeys.Missing());
        using var dir = new DataDir();
        var file = Path.Combine(dir.Path, "keys.txt");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GamePath, "--data-dir", dir.Path, "--mute", "--seed", "5", "--width", "960", "--height", "540", "--record", file })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var keys = new SyntheticKeys(display.Name!);
            Assert.True(keys.FocusWindow("Roadstorm", TimeSpan.FromSeconds(60)), "the window never showed");
            WaitForLog(dir, l => l.StartsWith("Roadstorm started", StringComparison.Ordinal));
            Thread.Sleep(1500);

            // PLAY, the first car, the briefing's PLAY, then the four pages of the tutorial, each
            // with its main action focused. A press that comes before its panel shows does nothing
            // (as for a player), so the key is pressed again until the control was tapped.
            string[] panels =
            [
                MenuControls.Play, MenuControls.SelectCar1, MenuControls.MissionPlay, RunControls.TutorialMissBarGotIt,
                RunControls.TutorialLaserGotIt, RunControls.TutorialUpGotIt, RunControls.TutorialDownGotIt,
            ];
            foreach (var control in panels) PressUntilRecorded(keys, "Return", file, "tap " + control);
            // The countdown, then a missile: only a live run takes one from the stock.
            Assert.True(WaitFor(() => dir.LogLines().Contains("0cou il"), 60), "the run never went live");
            PressUntilRecorded(keys, "space", file, "tap " + RunControls.Fire);
            // Esc pauses; the pause menu's last button goes back to the main menu.
            keys.Press("Escape", 0.5);
            for (var i = 0; i < 3; i++) keys.Press("Down", 0.3);
            keys.Press("Return");
            Assert.True(WaitFor(() => Recorded(file).Contains("call back"), 30), "the pause menu did not lead back to the main menu");
            Assert.True(WaitFor(() => dir.LogLines().Count(l => l.StartsWith("its awake from ad manager", StringComparison.Ordinal)) >= 2, 30), "the main menu never loaded");
            Thread.Sleep(1500);
            // On the main menu QUIT is three below PLAY.
            for (var i = 0; i < 3; i++) keys.Press("Down", 0.3);
            keys.Press("Return");
            Assert.True(game.WaitForExit(60_000), "the game did not quit from its main menu");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await errors}");
        Assert.Equal(
            [
                "tap MenuPlay", "tap SelectCar1", "tap MissionPlay",
                "tap TutorialMissBarGotIt", "tap TutorialLaserGotIt", "tap TutorialUpGotIt", "tap TutorialDownGotIt",
                "tap Fire", "call back", "tap MenuQuit",
            ], Recorded(file).Where(l => l.StartsWith("tap ", StringComparison.Ordinal) || l.StartsWith("call ", StringComparison.Ordinal)));
        using (var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog()))
        {
            // The first launch's gift less the one missile fired in the live run.
            Assert.Equal(FirstLaunchMissiles - 1, store.GetInt(Roadstorm.Run.SavedKeys.Missiles));
        }
    }

    private const int FirstLaunchMissiles = 600;

    private static void WaitForLog(DataDir dir, Func<string, bool> line) => WaitFor(() => dir.LogLines().Any(line), 60);

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    /// <summary>The recorded inputs without their frame numbers ("tap MenuPlay").</summary>
    private static string[] Recorded(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim()).Where(l => l.Length > 0 && char.IsAsciiDigit(l[0]))
            .Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToArray();
    }

    private static void PressUntilRecorded(SyntheticKeys keys, string key, string file, string line)
    {
        for (var attempt = 0; attempt < 8; attempt++)
        {
            keys.Press(key, 0.2);
            if (WaitFor(() => Recorded(file).Contains(line), 3)) return;
        }
        Assert.Fail($"pressing {key} never recorded \"{line}\"; recorded: {string.Join(", ", Recorded(file))}");
    }
}
