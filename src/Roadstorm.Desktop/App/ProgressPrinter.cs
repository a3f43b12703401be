using Roadstorm.Desktop.Cli;

namespace Roadstorm.Desktop.App;

/// <summary>--show-progress: every saved key as "key = value", one per line.</summary>
public static class ProgressPrinter
{
    public static int Run(LaunchOptions options, TextWriter output, bool readOnly = false)
    {
        var folders = LaunchLock.FoldersOf(options);
        // Problems with the file go to stderr, so standard output holds only the keys.
        var log = new EngineLog();
        log.AddSink(new TextWriterLogSink(Console.Error));
        if (!File.Exists(folders.StorePath))
        {
            Console.Error.WriteLine($"No saved progress yet at {folders.StorePath}");
            return 0;
        }
        // Another copy playing on the folder owns its files: only read them.
        using var store = readOnly ? SqlitePreferenceStore.OpenForReading(folders.StorePath, log) : SqlitePreferenceStore.Open(folders.StorePath, log);
        foreach (var (key, _, value) in store.Snapshot()) output.WriteLine($"{key} = {value}");
        output.Flush();
        return 0;
    }
}
