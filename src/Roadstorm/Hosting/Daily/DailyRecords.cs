using System.Globalization;

namespace Roadstorm.Hosting;

/// <summary>One attempt at a day's challenge: its replay file and the claim of its run (null when the file no longer reads).</summary>
public sealed record DailyAttempt(DateOnly Day, int Number, string Path, RunClaim? Claim);

/// <summary>
/// The daily challenge's own records, apart from the saved progress and the ladder's bests: every
/// attempt is kept as its replay (daily/YYYY-MM-DD/attempt-N.txt in the data folder), and the
/// bests are read from the attempts' claims, so nothing else needs keeping.
/// </summary>
public sealed class DailyRecords(string folder)
{
    public const string FolderName = "daily";

    /// <summary>How many days before today the DAILY screen shows bests of.</summary>
    public const int RecentDays = 7;

    public string Folder { get; } = folder;

    public static DailyRecords In(string dataFolder) => new(System.IO.Path.Combine(dataFolder, FolderName));

    public string DayFolder(DateOnly day) => System.IO.Path.Combine(Folder, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    /// <summary>The day's attempts in the order they were played.</summary>
    public IReadOnlyList<DailyAttempt> Attempts(DateOnly day)
    {
        var dir = DayFolder(day);
        if (!Directory.Exists(dir)) return [];
        var attempts = new List<DailyAttempt>();
        foreach (var path in Directory.EnumerateFiles(dir, "attempt-*.txt"))
        {
            if (NumberOf(path) is not { } n) continue;
            attempts.Add(new DailyAttempt(day, n, path, ClaimOf(path)));
        }
        attempts.Sort((a, b) => a.Number.CompareTo(b.Number));
        return attempts;
    }

    public DailyAttempt? Best(DateOnly day) => BestOf(Attempts(day));

    /// <summary>The bests of the days before <paramref name="today"/>, latest first; days with no attempt are left out.</summary>
    public IReadOnlyList<DailyAttempt> RecentBests(DateOnly today, int days = RecentDays)
    {
        var bests = new List<DailyAttempt>();
        for (var i = 1; i <= days; i++)
            if (Best(today.AddDays(-i)) is { } best) bests.Add(best);
        return bests;
    }

    public static DailyAttempt? BestOf(IEnumerable<DailyAttempt> attempts)
    {
        DailyAttempt? best = null;
        foreach (var a in attempts)
            if (a.Claim is { } claim && (best?.Claim is not { } top || Better(claim, top))) best = a;
        return best;
    }

    /// <summary>A win beats a loss; between wins the faster, between losses the one that got further, then more boxes.</summary>
    public static bool Better(RunClaim a, RunClaim b)
    {
        var aWon = EndWords.IsWin(a.End);
        var bWon = EndWords.IsWin(b.End);
        if (aWon != bWon) return aWon;
        if (aWon && a.Seconds != b.Seconds) return a.Seconds < b.Seconds;
        if (!aWon && a.Roads != b.Roads) return a.Roads > b.Roads;
        return a.Boxes > b.Boxes;
    }

    /// <summary>Keeps an attempt's replay under the day's next number; returns the attempt.</summary>
    public DailyAttempt Save(DateOnly day, ReplayRecorder recording, RunClaim claim)
    {
        var dir = DayFolder(day);
        Directory.CreateDirectory(dir);
        var number = Attempts(day).Select(a => a.Number).DefaultIfEmpty(0).Max() + 1;
        var path = System.IO.Path.Combine(dir, $"attempt-{number.ToString(CultureInfo.InvariantCulture)}.txt");
        recording.Save(path);
        return new DailyAttempt(day, number, path, claim);
    }

    private static int? NumberOf(string path)
    {
        var stem = System.IO.Path.GetFileNameWithoutExtension(path);
        return int.TryParse(stem.AsSpan("attempt-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
    }

    private static RunClaim? ClaimOf(string path)
    {
        try
        {
            var claims = ReplayReader.ReadFile(path).Claims;
            return claims.Count > 0 ? claims[0] : null;
        }
        catch (ReplayFormatException)
        {
            return null;
        }
    }
}
