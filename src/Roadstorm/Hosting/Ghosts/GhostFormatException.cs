namespace Roadstorm.Hosting.Ghosts;

/// <summary>A ghost file that is damaged, cut short or of another format.</summary>
public sealed class GhostFormatException(string message) : Exception(message);
