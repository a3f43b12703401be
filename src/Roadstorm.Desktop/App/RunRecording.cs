namespace Roadstorm.Desktop.App;

/// <summary>
/// The recordings of the player's session: the --record file, written as the game runs and closed
/// with its end line when the game ends, and the copy always kept in memory that the pause menu's
/// "Save replay of this run" saves into the data folder.
/// </summary>
public sealed class RunRecording : IDisposable
{
    public const string FolderName = "replays";

    private readonly ReplayRecorder? memory;
    private readonly ReplayWriter? file;
    private readonly EngineLog log;

    private RunRecording(ReplayRecorder? memory, ReplayWriter? file, EngineLog log)
    {
        this.memory = memory;
        this.file = file;
        this.log = log;
    }

    /// <summary>
    /// Starts recording a session that has not stepped yet. Null, with the one line on
    /// <paramref name="errors"/>, when the --record file cannot be made.
    /// </summary>
    public static RunRecording? Start(GameSession session, string? recordPath, bool keepInMemory, EngineLog log, TextWriter errors)
    {
        ReplayWriter? file = null;
        if (recordPath is not null)
        {
            file = ReplayCommands.Record(session, recordPath, errors);
            if (file is null) return null;
            log.Write($"Recording a replay to {Path.GetFullPath(recordPath)}");
        }
        var memory = keepInMemory ? ReplayCommands.RecordInMemory(session) : null;
        return new RunRecording(memory, file, log);
    }

    /// <summary>The replays folder inside a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>Saves the run so far into the data folder's replays; the line to show and log.</summary>
    public string SaveReplay(string dataFolder)
    {
        var line = memory is null
            ? "No replay is kept of this run"
            : ReplayCommands.SaveRecording(memory, FolderIn(dataFolder));
        log.Write(line);
        return line;
    }

    /// <summary>Writes the --record file's end line and closes it.</summary>
    public void Dispose()
    {
        if (file is null) return;
        file.Finish();
        log.Write(file.Error ?? $"Replay recorded to {Path.GetFullPath(file.Path)}");
    }
}
