namespace Roadstorm.Desktop.Tests;

/// <summary>
/// A test that opens the game's window. Skipped, with the install step, on a machine with no display
/// and no Xvfb; .ci/run sets ROADSTORM_REQUIRE_WINDOW=1, so there a missing display fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTestGate.SkipReason();
}

/// <summary>The <see cref="WindowFactAttribute"/> rule for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTestGate.SkipReason();
}

internal static class WindowTestGate
{
    public const string RequireVariable = "ROADSTORM_REQUIRE_WINDOW";

    public static string? SkipReason() =>
        VirtualDisplay.Available() || Environment.GetEnvironmentVariable(RequireVariable) == "1" ? null : VirtualDisplay.InstallHint;
}
