using System.CommandLine;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.Rendering.Feel;

/// <summary>
/// A tool for the documentation, not for players (hidden from --help): while the game plays it
/// saves one picture of each speed effect the first time it shows well, into a folder. Top speed is
/// also taken a second time one frame later with the effects as they are at 50 km/h, so the two
/// pictures show the same moment (the speed display still reads the car's real speed).
/// </summary>
public sealed class FeelShots
{
    private static readonly Option<string?> FolderOption = new("--feel-shots") { Hidden = true, HelpName = "DIR" };

    private readonly string folder;
    private readonly HashSet<string> taken = new();
    private readonly EngineLog log;
    private int topSpeedFrames;
    private string? pending;

    private FeelShots(string folder, EngineLog log)
    {
        this.folder = folder;
        this.log = log;
        Directory.CreateDirectory(folder);
    }

    public static void Register(RootCommand root) => root.Options.Add(FolderOption);

    public static string? FolderFrom(ParseResult result) => result.GetValue(FolderOption);

    public static FeelShots? For(string? folder, EngineLog log) => string.IsNullOrEmpty(folder) ? null : new FeelShots(folder, log);

    /// <summary>After the frame is drawn, before it is shown: saves it if it is a picture still missing.</summary>
    public void AfterDraw(SpeedFeel feel)
    {
        if (pending is { } name)
        {
            pending = null;
            Save(name);
            feel.SpeedOverride = null;
            return;
        }
        if (!feel.Live) return;
        var family = feel.Family == 1 ? "desert-town" : "countryside";
        topSpeedFrames = feel.Speed >= SpeedFeel.TopSpeed ? topSpeedFrames + 1 : 0;
        // A second at top speed, so the view has widened all the way.
        if (topSpeedFrames >= 60 && !taken.Contains("speed-155"))
        {
            Save("speed-155");
            feel.SpeedOverride = 100f;
            pending = "speed-50-same-moment";
            return;
        }
        var bend = feel.Bend;
        var (curve, hill) = RoadBend.Strongest(feel.Family);
        // A curve with the road level, and a climb with the road nearly straight, so each shows on its own.
        if (Math.Abs(bend.Curve) >= 0.6f * curve && bend.Hill < 0.3f * hill) Once($"{family}-curve");
        if (bend.Hill >= 0.7f * hill && Math.Abs(bend.Curve) < 0.45f * curve) Once($"{family}-hill");
        foreach (var w in feel.Warnings)
            if (w.OnPath && w.Seconds <= 1.5f && w.Seconds >= 1.1f) Once("missile-warning");
        if (feel.NewestPopAge is >= 0.12f and <= 0.3f) Once("near-miss");
    }

    private void Once(string name)
    {
        if (!taken.Contains(name)) Save(name);
    }

    private void Save(string name)
    {
        taken.Add(name);
        var path = Path.Combine(folder, name + ".png");
        log.Write(ScreenCapture.SaveFrame(path, out var problem) ? $"Screenshot saved to {Path.GetFullPath(path)}" : $"Could not save the screenshot to {path} ({problem})");
    }
}
