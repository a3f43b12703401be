namespace Roadstorm.Bench.Perf;

/// <summary>Where the other programs of the solution are built, found from the bench's own folder.</summary>
public static class RepoPaths
{
    public static string? Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roadstorm.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>The minimal window's app host, in the bench's own configuration first.</summary>
    public static string? MinimalWindow() => AppHost(Path.Combine("bench", "Roadstorm.MinimalWindow"), "Roadstorm.MinimalWindow");

    /// <summary>
    /// The desktop game with the bench's hooks in its loop (bench/Roadstorm.DesktopBench), its app
    /// host in the bench's own configuration first.
    /// </summary>
    public static string? DesktopHost() => AppHost(DesktopHostProject, DesktopHostName);

    public static readonly string DesktopHostProject = Path.Combine("bench", "Roadstorm.DesktopBench");
    public const string DesktopHostName = "Roadstorm.DesktopBench";

    private static string? AppHost(string project, string name)
    {
        if (Root() is not { } root) return null;
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Parent?.Name ?? "Release";
        foreach (var c in new[] { configuration, "Release", "Debug" })
        {
            var exe = Path.Combine(root, project, "bin", c, "net10.0", name);
            if (File.Exists(exe)) return exe;
        }
        return null;
    }
}
