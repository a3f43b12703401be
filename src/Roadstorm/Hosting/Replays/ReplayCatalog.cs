using System.Globalization;

namespace Roadstorm.Hosting;

/// <summary>One replay file of the replays folder, as the REPLAYS list shows it; <see cref="Problem"/> is set when it does not read.</summary>
public sealed record ReplayEntry(string Path, DateTime Saved, long Bytes, Replay? Replay, string? Problem)
{
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Listed but not read yet (<see cref="ReplayCatalog.Read"/>): nothing is known of it but its file.</summary>
    public bool Unread { get; init; }

    public RunClaim? FirstRun => Replay is { Claims.Count: > 0 } r ? r.Claims[0] : null;

    /// <summary>The level of the replay's first run (as the player counts it), or the level it starts on.</summary>
    public int? Level => FirstRun?.Level ?? StartLevel;

    private int? StartLevel
    {
        get
        {
            if (Replay is null) return null;
            foreach (var (key, type, value) in Replay.Header.Progress)
                if (key == SavedKeys.Level && PreferenceValue.Parse(type, value) is var v)
                    return (int)(type == PreferenceType.Float ? v.Float : v.Int) + 1;
            return 1;
        }
    }

    /// <summary>"race" or "level run", from the first run, or the level's row when no run ended.</summary>
    public string Kind
    {
        get
        {
            if (FirstRun is { } run) return run.Place is null ? "level run" : "race";
            return Level is { } l && LevelUp.RaceRows.Any(r => r.Level == l - 1) ? "race" : "level run";
        }
    }

    /// <summary>How its runs ended, in a few words.</summary>
    public string Result
    {
        get
        {
            if (Unread) return "reading…";
            if (Problem is not null) return "does not read";
            if (Replay is null || Replay.Claims.Count == 0) return Replay?.EndFrame > 0 ? "no result recorded" : "empty";
            if (Replay.Claims.Count == 1) return ReplayCatalog.EndText(Replay.Claims[0].End);
            var won = Replay.Claims.Count(c => EndWords.IsWin(c.End));
            return $"{NumberText.Of(Replay.Claims.Count)} runs, {NumberText.Of(won)} won";
        }
    }

    /// <summary>"2:05", its length at 60 frames a second.</summary>
    public string Length => Replay is null ? "-" : ReplayCatalog.Duration(Replay.EndFrame);

    public string SavedText => Saved.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}

/// <summary>
/// The replays in the data folder's replays folder: saved from the pause menu, kept at a new
/// personal best, or copied in by the player; newest first. Only regular .txt files directly in the
/// folder are listed, and only those are ever deleted.
/// </summary>
public sealed class ReplayCatalog(string folder)
{
    /// <summary>At most this many files are listed (the newest): a folder of thousands would take long to read.</summary>
    public const int MaxListed = 500;

    public string Folder { get; } = folder;

    public IReadOnlyList<ReplayEntry> List() => Files().Select(Read).ToList();

    /// <summary>The listed files, newest first, none of them read yet: a folder of large files lists at once.</summary>
    public IReadOnlyList<ReplayEntry> Files()
    {
        if (!Directory.Exists(Folder)) return [];
        return new DirectoryInfo(Folder).EnumerateFiles("*.txt")
            .Where(f => f.LinkTarget is null && (f.Attributes & FileAttributes.Directory) == 0)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
            .Take(MaxListed)
            .Select(f => new ReplayEntry(f.FullName, f.LastWriteTimeUtc, f.Length, null, null) { Unread = true })
            .ToList();
    }

    /// <summary>A listed file read: its replay, or why it does not read. Touches nothing but the file, so any thread may read.</summary>
    public static ReplayEntry Read(ReplayEntry listed)
    {
        if (!listed.Unread) return listed;
        try
        {
            return listed with { Replay = ReplayReader.ReadFile(listed.Path), Unread = false };
        }
        catch (ReplayFormatException e)
        {
            return listed with { Problem = e.Message, Unread = false };
        }
    }

    /// <summary>Deletes a listed replay; the line to show.</summary>
    public string Delete(ReplayEntry entry)
    {
        // Only a file of this folder, never a path handed in from elsewhere.
        var full = System.IO.Path.GetFullPath(entry.Path);
        if (!string.Equals(System.IO.Path.GetDirectoryName(full), System.IO.Path.GetFullPath(Folder).TrimEnd(System.IO.Path.DirectorySeparatorChar), StringComparison.Ordinal))
            return $"{entry.Name} is not in the replays folder";
        try
        {
            File.Delete(full);
            return $"Deleted {entry.Name}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Could not delete {entry.Name}: {e.Message}";
        }
    }

    public static string Duration(long frames)
    {
        var seconds = frames / FrameClock.FramesPerSecond;
        return $"{(seconds / 60).ToString(CultureInfo.InvariantCulture)}:{(seconds % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }

    /// <summary>How a run ended, as the list says it.</summary>
    public static string EndText(RunEnd end) => end switch
    {
        RunEnd.MissionAccomplished => "mission accomplished",
        RunEnd.RaceWon => "race won",
        RunEnd.WreckedOnBox => "crashed into a box",
        RunEnd.WreckedOnTraffic => "crashed into traffic",
        RunEnd.HitByMissile => "hit by a missile",
        RunEnd.HealthGone => "out of health",
        RunEnd.TimeUp => "time up",
        RunEnd.BoxesShort => "boxes short",
        RunEnd.RivalFirst => "a rival first",
        RunEnd.RivalLevel => "a rival level",
        _ => "over",
    };
}
