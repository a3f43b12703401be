/*
 * Plays a scripted crash in a real window, takes a screenshot of the results panel and checks the
 * words that tesseract reads from it. The display and tesseract are checked first, so a missing
 * tool fails with its own message. The script is then written to a data folder, the game runs to
 * its frame limit, and Ocr.Read works on the picture after the game has exited.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Roadstorm.Desktop.Tests;

/// <summary>The end-of-run menus as the player reads them in the window, read back with OCR.</summary>
public class ResultsPanelWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    // Seed 2 on level 3 with the pedal held from frame 300 runs into a box at frame 608.
    private const string BoxCrash = """
        roadstorm-replay 1
        seed 2
        version {0}
        scene Menu
        pref teachPlayer float 100
        pref missiles int 50
        pref giveMissiles float 100
        pref level float 2
        2 tap MenuPlay
        4 tap SelectCar1
        6 tap MissionPlay
        300 press Accelerate
        end 1400
        """;

    [WindowFact("tesseract")]
    public void A_replayed_crash_into_a_box_ends_on_a_panel_that_says_so()
    {
        Assert.True(display.Name is not null, display.Problem);
        Assert.True(Ocr.Problem is null, Ocr.Problem);
        using var dir = new DataDir();
        var replay = Path.Combine(dir.Path, "box.replay");
        // The {0} in the script takes the running game's version. Since the script is a format
        // string, a literal brace added to it would have to be doubled.
        File.WriteAllText(replay, string.Format(System.Globalization.CultureInfo.InvariantCulture, BoxCrash, GameVersion.Current));
        var shot = Path.Combine(dir.Path, "results.png");

        // With --frames 700 the game stops well before the script's end at 1400, and 92 frames
        // after the crash at 608, which gives the panel time to appear.
        var run = GameProcess.Run(["--replay", replay, "--mute", "--data-dir", dir.Path, "--frames", "700", "--width", "1280", "--height", "720", "--windowed", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var text = Ocr.Read(shot);
        Assert.Contains("GAME OVER", text);
        Assert.Contains("You crashed into a box", text);
        // OCR may put any white space between the two columns and may lose the blank after
        // "Boxes", so "Boxes0/6" passes too.
        Assert.Matches(new Regex(@"Roads 1/5\s+Boxes ?0/6"), text);
    }

    /// <summary>tesseract on a PNG, its words joined by single spaces.</summary>
    private static class Ocr
    {
        public static string? Problem => Installed() ? null : "tesseract is not installed: run .ci/run (or apt-get install tesseract-ocr)";

        public static string Read(string png)
        {
            var start = new ProcessStartInfo("tesseract") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The "-" sends the text to stdout instead of a file, and page mode 3 lets tesseract
            // find the text blocks by itself.
            foreach (var a in new[] { png, "-", "--psm", "3" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), "tesseract did not finish");
            // Line breaks are kept; only runs of blanks and tabs shrink to one space.
            return Regex.Replace(output, @"[ \t]+", " ");
        }

        /// <summary>
        /// Empty PATH entries are skipped, because combining one with the name would look in the
        /// current directory.
        /// </summary>
        private static bool Installed() =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "tesseract")));
    }
}
