namespace Roadstorm.Desktop.App;

/// <summary>
/// The recordings of the player's session: the --record file, written as the game runs and closed
/// with its end line when the game ends, and the copy always kept in memory that the pause menu's
/// "Save replay of this run" saves into the data folder. A run that set a new best (its ghost was
/// kept) is saved there too once its claim is in, as best-level-N.txt in place of the level's last.
/// </summary>
public sealed class RunRecording : IDisposable
{
    public const string FolderName = "replays";

    private readonly ReplayRecorder? memory;
    private readonly ReplayWriter? file;
    private readonly EngineLog log;
    private (int Level, string DataFolder)? bestPending;

    private RunRecording(ReplayRecorder? memory, ReplayWriter? file, EngineLog log)
    {
        this.memory = memory;
        this.file = file;
        this.log = log;
        if (memory is not null) memory.ClaimMade += _ => SavePendingBest();
    }

    /// <summary>The run under way set a new best of <paramref name="level"/> (saved level, from 0): its replay is kept when its claim is made.</summary>
    public void KeepBest(int level, string dataFolder)
    {
        if (memory is not null) bestPending = (level, dataFolder);
    }

    /// <summary>The file a level's best replay is kept in.</summary>
    public static string BestPath(string dataFolder, int level) =>
        Path.Combine(FolderIn(dataFolder), $"best-level-{(level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)}.txt");

    private void SavePendingBest()
    {
        if (bestPending is not { } best || memory is null) return;
        bestPending = null;
        var path = BestPath(best.DataFolder, best.Level);
        try
        {
            memory.Save(path);
            log.Write($"Replay of the new best of level {best.Level + 1} kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Could not keep the replay of the new best of level {best.Level + 1}: {e.Message}");
        }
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
        // Closed between the win and its menu: the replay is kept as it stands.
        SavePendingBest();
        if (file is null) return;
        file.Finish();
        log.Write(file.Error ?? $"Replay recorded to {Path.GetFullPath(file.Path)}");
    }
}
