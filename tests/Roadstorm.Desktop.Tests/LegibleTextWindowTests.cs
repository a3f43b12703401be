using System.Globalization;
using System.Text.RegularExpressions;

namespace Roadstorm.Desktop.Tests;

/// <summary>No text on the game's screens under 12 px cap height in a 1280x800 window, at the default text size.</summary>
public class LegibleTextWindowTests
{
    private const double Smallest = 12.0;

    [WindowFact("xdotool")]
    public void The_menu_the_settings_a_run_and_the_pause_menu_draw_no_text_under_twelve_pixels_at_1280x800()
    {
        using var display = VirtualDisplay.Open(out var problem, 1280, 800);
        Assert.True(display is not null, problem);
        Assert.Null(SyntheticInput.Missing());
        using var dir = new DataDir();
        using var game = new RecordedGame(display.Name!, dir, (1280, 800), "--seed", "9");
        var keys = KeyPlay.ReachMainMenu(display.Name!, game, dir);

        // F2 saves a screenshot of each screen, and the log says how small its smallest text was.
        var shots = new List<string>();
        void Shot(string what)
        {
            var before = dir.LogLines().Count(l => l.StartsWith("Smallest text", StringComparison.Ordinal));
            keys.Press("F2", 0.3);
            Assert.True(RecordedGame.WaitFor(() => dir.LogLines().Count(l => l.StartsWith("Smallest text", StringComparison.Ordinal)) > before, 10), $"no screenshot of {what}");
            shots.Add(what);
        }
        Shot("the main menu");
        KeyPlay.OpenSettings(keys);
        foreach (var section in new[] { "Video", "Audio", "Controls", "Gameplay" })
        {
            if (section != "Video") keys.Press("Right", 0.3);
            Shot("settings: " + section);
        }
        // It is the settings screen: Gameplay's fifth row is the text size.
        KeyPlay.Presses(keys, "Down", 5);
        keys.Press("Right", 0.5);
        Assert.True(RecordedGame.WaitFor(() => KeyPlay.SettingsSay(dir, "text_size = 125"), 10), "the text size did not change");
        keys.Press("Left", 0.5);
        Assert.True(RecordedGame.WaitFor(() => KeyPlay.SettingsSay(dir, "text_size = 100"), 10), "the text size did not change back");
        keys.Press("Escape", 0.5);
        KeyPlay.Presses(keys, "Up", 8);
        KeyPlay.ReachLiveRun(keys, game, dir);
        Shot("a run");
        keys.Press("Escape", 0.5);
        Shot("the pause menu");

        var lines = dir.LogLines().Where(l => l.StartsWith("Smallest text in the screenshot: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(shots.Count, lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var match = Regex.Match(lines[i], @": ([0-9.]+) px cap height");
            Assert.True(match.Success, lines[i]);
            var cap = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            // The toast of the screenshot before may be in the picture: it counts too.
            Assert.True(cap >= Smallest - 0.05, $"{shots[i]}: {lines[i]}");
        }
    }
}
