namespace Roadstorm.Desktop.Tests;

/// <summary>The feel of speed in the real window: it changes the picture at speed and nothing of the run.</summary>
public class SpeedFeelWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [WindowFact]
    public void At_speed_the_feel_changes_the_picture_but_the_window_plays_the_very_same_run()
    {
        Assert.True(display.Name is not null, display.Problem);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        (PngImage Shot, string[] Recorded, string[] Engine, IReadOnlyList<string> Log) Play(string feel)
        {
            using var dir = new DataDir();
            var shot = Path.Combine(dir.Path, "shot.png");
            var record = Path.Combine(dir.Path, "run.txt");
            // Frame 700 of seed 7 is three seconds into the first run, at top speed on a bending stretch.
            var run = GameProcess.Run(["--autopilot", "--mute", "--feel", feel, "--data-dir", dir.Path, "--frames", "700", "--seed", "7",
                "--width", "640", "--height", "360", "--record", record, "--screenshot", shot], env);
            Assert.True(run.ExitCode == 0, $"--feel {feel}: exit {run.ExitCode}: {run.Errors}");
            var log = dir.LogLines();
            return (PngImage.Read(shot), File.ReadAllLines(record), EngineLines.Of(log), log);
        }

        var felt = Play("on");
        var plain = Play("off");

        Assert.Equal(plain.Recorded, felt.Recorded);
        Assert.NotEmpty(felt.Engine);
        Assert.Equal(plain.Engine, felt.Engine);
        Assert.DoesNotContain(felt.Log, l => l.Contains("shader did not compile", StringComparison.Ordinal));
        Assert.True(felt.Shot.DistinctColours > 300, $"only {felt.Shot.DistinctColours} colours");
        // The wider view, the bent road and the sky-coloured fog move most of the picture.
        var changed = felt.Shot.Pixels.Zip(plain.Shot.Pixels).Count(p => p.First != p.Second) / (double)felt.Shot.Pixels.Length;
        Assert.True(changed > 0.4, $"only {changed:P0} of the picture changed with the feel on");
    }
}
