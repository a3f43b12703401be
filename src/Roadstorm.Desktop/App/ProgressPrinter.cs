using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>--show-progress: every saved key as "key = value", one per line.</summary>
public static class ProgressPrinter
{
    public static int Run(LaunchOptions options, TextWriter output)
    {
        var folders = options.DataDir is { } dir ? UserFolders.ForDataDir(dir) : UserFolders.ForCurrentUser();
        // Problems with the file go to stderr, so standard output holds only the keys.
        var log = new EngineLog();
        log.AddSink(new TextWriterLogSink(Console.Error));
        if (!File.Exists(folders.StorePath))
        {
            Console.Error.WriteLine($"No saved progress yet at {folders.StorePath}");
            return 0;
        }
        using var store = SqlitePreferenceStore.Open(folders.StorePath, log);
        foreach (var (key, _, value) in store.Snapshot()) output.WriteLine($"{key} = {value}");
        output.Flush();
        return 0;
    }
}
