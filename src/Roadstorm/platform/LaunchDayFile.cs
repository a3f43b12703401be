using System.Globalization;

namespace Roadstorm.Platform;

/// <summary>
/// The rate prompt's record of the days the game was launched on: a small text file, one day
/// number a line, kept beside the saved progress but never in it. Each launch adds its day.
/// </summary>
public static class LaunchDayFile
{
    public const string FileName = "launch-days.txt";

    /// <summary>Only the last few days are kept: the prompt needs to know of three.</summary>
    public const int DaysKept = 8;

    private const long MaxBytes = 4096;

    /// <summary>
    /// Adds today (the clock's local date) to the file in <paramref name="folder"/> and says on how
    /// many days the game has been launched. A file that cannot be read or written costs one line on
    /// <paramref name="log"/>; the launch then counts as the days it could learn of.
    /// </summary>
    public static LaunchDays Note(string folder, TimeProvider clock, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        var today = DateOnly.FromDateTime(clock.GetLocalNow().DateTime).DayNumber;
        var earlier = Read(path, log);
        var kept = earlier.Append(today).Distinct().Order().TakeLast(DaysKept).ToList();
        Write(path, kept, log);
        return LaunchDays.From(earlier, today);
    }

    private static List<int> Read(string path, Action<string> log)
    {
        var days = new List<int>();
        if (!File.Exists(path) && !Directory.Exists(path)) return days;
        try
        {
            using var stream = RegularFile.OpenRead(path, MaxBytes);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } line)
                if (int.TryParse(line.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var day) && !days.Contains(day)) days.Add(day);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The rate prompt cannot read {path}: {e.Message}");
        }
        return days;
    }

    private static void Write(string path, List<int> days, Action<string> log)
    {
        try
        {
            AtomicFile.ReplaceText(path, string.Concat(days.Select(d => d.ToString(CultureInfo.InvariantCulture) + Environment.NewLine)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The rate prompt cannot keep its launch days in {path}: {e.Message}");
        }
    }
}
