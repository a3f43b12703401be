namespace Roadstorm.Desktop.Tests;

/// <summary>
/// A test that opens the game's window, and may drive it with other X tools (xdotool, tesseract).
/// Skipped, with the install step, on a machine that has no display and no Xvfb, or lacks one of
/// the tools; .ci/run sets ROADSTORM_REQUIRE_WINDOW=1, so there anything missing fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools) => Skip = WindowTestGate.SkipReason(tools);
}

/// <summary>The <see cref="WindowFactAttribute"/> rule for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = WindowTestGate.SkipReason(tools);
}

internal static class WindowTestGate
{
    public const string RequireVariable = "ROADSTORM_REQUIRE_WINDOW";

    // The Debian package of each tool a window test may use.
    private static readonly Dictionary<string, string> Packages = new(StringComparer.Ordinal)
    {
        ["xdotool"] = "xdotool",
        ["tesseract"] = "tesseract-ocr",
        ["xprop"] = "x11-utils",
    };

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static string? SkipReason(string[] tools)
    {
        if (Required) return null;
        if (!VirtualDisplay.Available()) return VirtualDisplay.InstallHint;
        var missing = tools.Where(t => !VirtualDisplay.OnPath(t)).ToList();
        if (missing.Count == 0) return null;
        return $"{string.Join(" and ", missing)} not installed: run .ci/run (or apt-get install {string.Join(' ', missing.Select(t => Packages.GetValueOrDefault(t, t)))})";
    }
}
