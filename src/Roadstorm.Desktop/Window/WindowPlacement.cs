using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Window;

/// <summary>One monitor's rectangle on the desktop.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where a remembered window goes at launch: on the monitor it overlaps most (or the nearest one
/// when the monitor it was on is gone), moved so that it lies wholly on it where it fits and at
/// least its top-left corner shows where it does not.
/// </summary>
public static class WindowPlacement
{
    public static WindowPosition? Clamp(WindowPosition? remembered, int width, int height, IReadOnlyList<MonitorArea> monitors)
    {
        if (remembered is not { } p || monitors.Count == 0) return null;
        var best = monitors[0];
        var bestScore = long.MinValue;
        foreach (var m in monitors)
        {
            var overlap = Overlap(p.X, width, m.X, m.Width) * Overlap(p.Y, height, m.Y, m.Height);
            // No overlap: the nearer the better (a negative score, so any overlap wins).
            var score = overlap > 0 ? overlap : -Distance(p, m);
            if (score > bestScore)
            {
                bestScore = score;
                best = m;
            }
        }
        var x = Math.Clamp(p.X, best.X, Math.Max(best.X, best.X + best.Width - width));
        var y = Math.Clamp(p.Y, best.Y, Math.Max(best.Y, best.Y + best.Height - height));
        return new WindowPosition(x, y);
    }

    private static long Overlap(int start, int length, int areaStart, int areaLength) =>
        Math.Max(0L, Math.Min((long)start + length, (long)areaStart + areaLength) - Math.Max(start, areaStart));

    private static long Distance(WindowPosition p, MonitorArea m)
    {
        var dx = Math.Max(0L, Math.Max((long)m.X - p.X, (long)p.X - (m.X + m.Width)));
        var dy = Math.Max(0L, Math.Max((long)m.Y - p.Y, (long)p.Y - (m.Y + m.Height)));
        return dx + dy;
    }
}
