namespace Roadstorm.Desktop.Ui;

/// <summary>
/// Places the labels under the marks of the race bar in one row so that none overlaps another:
/// marks that bunch up share the shift between them, and the row stays within its span.
/// </summary>
public static class MarkLabelLayout
{
    public const int MaxLabels = 16;

    private record struct Run(int First, int Count, float Width, float Sum)
    {
        // A run's labels are, on average, centred on their marks.
        public readonly float Left => Sum / Count;
    }

    /// <summary>
    /// Writes the left edge of each label into <paramref name="left"/>, in the order given.
    /// <paramref name="marks"/> are the x of the marks, <paramref name="widths"/> the labels' widths;
    /// labels keep <paramref name="gap"/> apart and inside [<paramref name="minX"/>, <paramref name="maxX"/>]
    /// when they fit in it. Allocates nothing, so it can run every frame.
    /// </summary>
    public static void Place(ReadOnlySpan<float> marks, ReadOnlySpan<float> widths, float gap, float minX, float maxX, Span<float> left)
    {
        var n = marks.Length;
        if (widths.Length != n || left.Length != n) throw new ArgumentException("one width and one place per mark");
        if (n > MaxLabels) throw new ArgumentOutOfRangeException(nameof(marks), $"at most {MaxLabels} labels");
        Span<int> order = stackalloc int[n];
        for (var i = 0; i < n; i++)
        {
            // Insertion sort by mark; equal marks keep their given order.
            var k = i;
            for (; k > 0 && marks[order[k - 1]] > marks[i]; k--) order[k] = order[k - 1];
            order[k] = i;
        }

        // Runs of labels laid edge to edge, merged while a run reaches into the next.
        Span<Run> runs = stackalloc Run[n];
        var count = 0;
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            var run = new Run(k, 1, widths[i], marks[i] - widths[i] / 2);
            while (count > 0 && runs[count - 1].Left + runs[count - 1].Width + gap > run.Left)
            {
                var prev = runs[--count];
                // Each label of the later run now sits prev.Width + gap further right than its run's start.
                run = new Run(prev.First, prev.Count + run.Count, prev.Width + gap + run.Width, prev.Sum + run.Sum - run.Count * (prev.Width + gap));
            }
            runs[count++] = run;
        }

        for (var r = 0; r < count; r++)
        {
            var x = runs[r].Left;
            for (var k = runs[r].First; k < runs[r].First + runs[r].Count; k++)
            {
                left[order[k]] = x;
                x += widths[order[k]] + gap;
            }
        }

        // Into the span: push right from its start, then back left from its end.
        var edge = minX;
        for (var k = 0; k < n; k++)
        {
            var i = order[k];
            left[i] = MathF.Max(left[i], edge);
            edge = left[i] + widths[i] + gap;
        }
        edge = maxX;
        for (var k = n - 1; k >= 0; k--)
        {
            var i = order[k];
            left[i] = MathF.Min(left[i], edge - widths[i]);
            edge = left[i] - gap;
        }
    }
}
