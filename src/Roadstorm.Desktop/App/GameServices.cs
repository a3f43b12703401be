using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The one place that decides which store, log and settings a launch uses: the user's folders, or
/// everything under --data-dir.
/// </summary>
public sealed class GameServices : IDisposable
{
    private readonly List<ILogSink> sinks = new();
    private readonly FileLogSink? fileLog;
    private SqlitePreferenceStore? sqlite;
    private IRecordTable? records;

    private GameServices(LaunchOptions options, bool readOnly)
    {
        Folders = LaunchLock.FoldersOf(options);
        ReadOnly = readOnly;
        // Another copy's log is its own: a launch that only reads keeps to the console.
        if (!readOnly)
        {
            fileLog = FileLogSink.Open(Folders.LogPath);
            sinks.Add(fileLog);
        }
        if (options.LogConsole) sinks.Add(new TextWriterLogSink(Console.Out));
        foreach (var sink in sinks) HostLog.AddSink(sink);
        if (fileLog?.Problem is { } problem) Console.Error.WriteLine(problem);
        if (!options.Headless)
        {
            // The rest of the settings waits for the window to open; it costs less read by then.
            settingsAhead = SettingsFile.ParseAhead(Folders.SettingsPath);
        }
    }

    private readonly Task<SettingsFile.ParsedAhead?>? settingsAhead;

    /// <summary>The interface font the settings file names as it was read ahead (waits for that read; the defaults' when there is none).</summary>
    public string FontPathAhead() => (settingsAhead?.GetAwaiter().GetResult()?.Settings ?? DesktopSettings.Default).FontPath;

    /// <summary>True when another copy holds the data folder: nothing is written there.</summary>
    public bool ReadOnly { get; }

    public UserFolders Folders { get; }

    /// <summary>Lines of the host itself (start-up, settings, screenshots); same sinks as the game's log.</summary>
    public EngineLog HostLog { get; } = new();

    /// <summary>The saved progress, opened when the session first needs it (after the window shows).</summary>
    public IPreferenceStore Prefs => sqlite ??= ReadOnly
        ? SqlitePreferenceStore.OpenForReading(Folders.StorePath, HostLog)
        : SqlitePreferenceStore.Open(Folders.StorePath, HostLog);

    /// <summary>Personal bests, in their own table of the progress file (opened after the progress).</summary>
    public IRecordTable Records => records ??= !ReadOnly && Prefs is SqlitePreferenceStore { IsPersistent: true } store
        ? SqliteRecordTable.Open(store.Path, RecordTableName, HostLog, PersonalBests.Problem)
        : new MemoryRecordTable();

    /// <summary>The table of the progress file that holds the personal bests.</summary>
    public const string RecordTableName = "personal_bests";

    /// <summary>The furthest level won, in a table of its own in the progress file (opened after the progress).</summary>
    public IRecordTable FurthestRecords => furthest ??= Prefs is SqlitePreferenceStore { IsPersistent: true } store
        ? SqliteRecordTable.Open(store.Path, FurthestTableName, HostLog)
        : new MemoryRecordTable();

    public const string FurthestTableName = "furthest_level";
    private IRecordTable? furthest;
    /// <summary>The settings file, read when first asked for (after the window opens, in a windowed launch).</summary>
    public DesktopSettings Settings => settings ??= LoadSettings();

    /// <summary>Only the window's own settings, read without the TOML library so the window can open first.</summary>
    public WindowSettings WindowSettings => settings is { } s ? WindowSettings.Of(s) : WindowSettings.Peek(Folders.SettingsPath);

    private DesktopSettings? settings;

    private DesktopSettings LoadSettings()
    {
        var messages = new List<string>();
        var ahead = settingsAhead?.GetAwaiter().GetResult();
        var loaded = ReadOnly ? SettingsFile.Load(Folders.SettingsPath, messages, ahead) : SettingsFile.LoadOrCreate(Folders.SettingsPath, messages, ahead);
        foreach (var m in messages) HostLog.Write(m);
        return loaded;
    }
    public string LogPath => fileLog?.Path ?? Folders.LogPath;

    public static GameServices Open(LaunchOptions options, bool readOnly = false) => new(options, readOnly);

    /// <summary>Lets a game runtime's log reach the same file and console.</summary>
    public void AttachLog(EngineLog log)
    {
        foreach (var sink in sinks) log.AddSink(sink);
    }

    /// <summary>
    /// News from the store about saving (it fails and why, or works again): to standard error, since
    /// the log may sit on the same full disk, and to <paramref name="screen"/> when there is one.
    /// </summary>
    public void ShowStoreNotices(Action<string>? screen)
    {
        if (sqlite is null) return;
        while (sqlite.TryTakeNotice(out var notice))
        {
            Console.Error.WriteLine(notice.LogLine);
            screen?.Invoke(notice.ScreenLine);
        }
    }

    public void SaveSettings(DesktopSettings settings)
    {
        if (settings.SameAs(Settings)) return;
        this.settings = settings;
        if (ReadOnly) return;
        var messages = new List<string>();
        SettingsFile.TrySave(Folders.SettingsPath, settings, messages);
        foreach (var m in messages) HostLog.Write(m);
    }

    public void Dispose()
    {
        sqlite?.Dispose();
        ShowStoreNotices(null);
        HostLog.Flush();
        fileLog?.Dispose();
    }
}
