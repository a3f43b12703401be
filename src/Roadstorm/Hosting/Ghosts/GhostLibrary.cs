namespace Roadstorm.Hosting.Ghosts;

/// <summary>
/// The best won run of each level, one file per level in a "ghosts" folder of the data folder,
/// apart from the saved progress. A damaged file is left out (and replaced by the next win).
/// </summary>
public sealed class GhostLibrary(string folder)
{
    public string Folder { get; } = folder;

    public string PathFor(int level) => System.IO.Path.Combine(Folder, $"level-{level}.ghost");

    /// <summary>The level's ghost, or null when there is none or it cannot be read.</summary>
    public GhostRun? Load(int level, Action<string>? problem = null)
    {
        var path = PathFor(level);
        if (!File.Exists(path)) return null;
        try
        {
            var run = GhostFile.Read(path);
            return run.Level == level ? run : null;
        }
        catch (Exception e) when (e is GhostFormatException or IOException or UnauthorizedAccessException)
        {
            problem?.Invoke($"Ghost of level {level} left out ({e.Message})");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="run"/> when it beats the level's ghost; true when it was kept.</summary>
    public bool Offer(GhostRun run, Action<string>? problem = null)
    {
        if (!run.Beats(Load(run.Level))) return false;
        try
        {
            GhostFile.Write(PathFor(run.Level), run);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem?.Invoke($"Could not keep the ghost of level {run.Level} ({e.Message})");
            return false;
        }
    }
}
