using System.Diagnostics;
using Roadstorm.Desktop.Audio;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// What a player sees of the game before playing: its own icon on the window, its own font, and a
/// terminal left quiet by the sound library (one line of the game's when there is no sound device).
/// </summary>
public class ShippedWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact("xdotool", "xprop")]
    public void The_window_has_the_game_icon_the_game_font_and_the_terminal_at_most_one_line()
    {
        Assert.True(display.Name is not null, display.Problem);
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new DataDir();
        // Not muted: the sound device is opened as for a player.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GamePath, "--data-dir", dir.Path, "--width", "640", "--height", "360" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        string icon;
        try
        {
            // Started: the window is open and its icon set.
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Any(l => l.StartsWith("Roadstorm started", StringComparison.Ordinal)), 120), "the game never started");
            var window = "";
            Assert.True(RecordedGame.WaitFor(() => (window = X("xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim()).Length > 0, 30),
                "the game's window never showed");
            icon = X("xprop", "-id", window, "_NET_WM_ICON");
        }
        finally
        {
            if (!game.HasExited)
            {
                using (var kill = Process.Start("kill", $"-TERM {game.Id}")) kill.WaitForExit();
                if (!game.WaitForExit(60_000)) game.Kill(entireProcessTree: true);
            }
        }

        // xprop draws an icon it can read as "Icon (W x H):"; an unset one reads "not found".
        Assert.Contains("Icon (64 x 64)", icon);
        var log = dir.LogLines();
        Assert.Contains($"Interface font: {Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf")}", log);
        var terminal = (errors.Result + output.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // With no device the game says so once; with one the terminal stays empty. The device
        // library's own lines (ALSA's, raylib's) never show.
        string[] expected = log.Contains(RaylibAudioBackend.NoDeviceLine) ? [RaylibAudioBackend.NoDeviceLine] : [];
        Assert.Equal(expected, terminal);
    }

    private string X(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(start)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return text;
    }
}
