namespace Roadstorm.Tests;

/// <summary>
/// A session that survives behaviour errors, as the shipped game does, counts and logs a throwing
/// behaviour instead of stopping the test; this is where that count fails the test, naming the errors.
/// </summary>
internal static class BehaviourErrors
{
    public static void AssertNone(GameSession session)
    {
        var lines = session.LogLines.Where(l => l.StartsWith("error in ", StringComparison.Ordinal));
        Assert.True(session.Runtime.ErrorCount == 0,
            $"{session.Runtime.ErrorCount} behaviour error(s): {string.Join(" | ", lines.Distinct())}");
    }
}
