using System.Text.RegularExpressions;

namespace Roadstorm.Desktop.Tests;

/// <summary>
/// The game's own lines of a launch's log or console: without the host's lines (start, stop,
/// settings, font, sound, screenshots, recordings) and the autopilot's report, which differ between
/// a recorded run and its replay while the game's lines must not.
/// </summary>
public static partial class EngineLines
{
    private static readonly string[] HostPrefixes =
    [
        "Roadstorm ", "Settings: ", "Interface font: ", "No audio device", "No TrueType font", "The world shader",
        "Screenshot saved", "Smallest text in the screenshot", "Could not save the screenshot", "Recording a replay to ", "Replay ", "The autopilot ",
    ];

    public static string[] Of(string text) => Of(text.Split('\n'));

    public static string[] Of(IEnumerable<string> lines) =>
        lines.Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && !IsHostLine(l)).ToArray();

    private static bool IsHostLine(string line) =>
        HostPrefixes.Any(line.StartsWith) || RunReport().IsMatch(line) || TableRow().IsMatch(line);

    [GeneratedRegex(@"^level \d+: (won|lost) at frame \d+$")]
    private static partial Regex RunReport();

    [GeneratedRegex(@"^(level \| attempts \| lost|-+ \| -+ \| -+|\s*\d+ \|\s+\d+ \|\s+\d+)$")]
    private static partial Regex TableRow();
}
