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

            // PLAY, the first car, the briefing's PLAY.
            keys.Press("Return");
            keys.Press("Return");
            keys.Press("Return", 2.5);
            // The four pages of the tutorial, each with its GOT IT focused.
            for (var page = 0; page < 4; page++) keys.Press("Return", 1.0);
            // The countdown, then a missile: only a live run takes one from the stock.
            Thread.Sleep(4500);
            keys.Press("space", 1.0);
            // Esc pauses; the pause menu's last button goes back to the main menu.
            keys.Press("Escape");
            for (var i = 0; i < 3; i++) keys.Press("Down", 0.3);
            keys.Press("Return", 2.5);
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
        var taps = File.ReadLines(file).Where(l => l.Contains(" tap ", StringComparison.Ordinal) || l.Contains(" call ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..]).ToArray();
        Assert.Equal(
            [
                "tap MenuPlay", "tap SelectCar1", "tap MissionPlay",
                "tap TutorialMissBarGotIt", "tap TutorialLaserGotIt", "tap TutorialUpGotIt", "tap TutorialDownGotIt",
                "tap Fire", "call back", "tap MenuQuit",
            ], taps);
        using (var store = SqlitePreferenceStore.Open(dir.StorePath, new EngineLog()))
        {
            // The first launch's gift less the one missile fired in the live run.
            Assert.Equal(FirstLaunchMissiles - 1, store.GetInt(Roadstorm.Run.SavedKeys.Missiles));
        }
    }

    private const int FirstLaunchMissiles = 600;

    private static void WaitForLog(DataDir dir, Func<string, bool> line)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !dir.LogLines().Any(line)) Thread.Sleep(200);
    }
}
