namespace Roadstorm.Hosting;

/// <summary>
/// A replay that cannot be played: damaged, of another version, or no longer matching the game.
/// The message is the one line to show: "replay.txt line 7: unknown control 'Turbo'".
/// </summary>
public class ReplayFormatException : Exception
{
    public ReplayFormatException(string fileName, int line, string reason)
        : base($"{fileName} line {line}: {reason}")
    {
        FileName = fileName;
        Line = line;
        Reason = reason;
    }

    /// <summary>The file (as it was named) the replay came from.</summary>
    public string FileName { get; }

    /// <summary>The 1-based line of the file at fault.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the file and line.</summary>
    public string Reason { get; }
}

/// <summary>The replay is well formed but the game does not match it at some frame (a control not on screen).</summary>
public sealed class ReplayMismatchException : ReplayFormatException
{
    public ReplayMismatchException(string fileName, int line, string reason) : base(fileName, line, reason) { }
}
