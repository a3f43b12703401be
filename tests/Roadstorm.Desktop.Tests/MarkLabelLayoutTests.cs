/*
 * Checks MarkLabelLayout.Place, which takes mark positions and label widths and writes each
 * label's left edge into an array supplied by the caller. The first test holds crowded rows to
 * general rules, and the second pins exact positions where they can be worked out by hand.
 */
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

public class MarkLabelLayoutTests
{
    private const float Gap = 3f;
    private const float MinX = 0f;
    private const float MaxX = 500f;

    // Marks on a 500-wide bar; widths like "YOU" and one-digit rival numbers.
    public static TheoryData<string, float[], float[]> Crowds => new()
    {
        { "two rivals on one spot", new[] { 200f, 200f, 100f }, new[] { 12f, 12f, 30f } },
        { "a rival just past the player", new[] { 250f, 253f }, new[] { 30f, 12f } },
        { "all on one spot", new[] { 120f, 120f, 120f, 120f, 120f, 120f }, new[] { 12f, 12f, 12f, 12f, 12f, 30f } },
        { "bunched at the start", new[] { 0f, 1f, 2f }, new[] { 12f, 12f, 30f } },
        { "bunched at the finish", new[] { 500f, 499f, 500f }, new[] { 12f, 12f, 30f } },
        { "two bunches that meet once spread", new[] { 100f, 101f, 125f, 126f }, new[] { 12f, 12f, 12f, 30f } },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Crowded_labels_never_overlap_keep_their_order_and_stay_near_their_marks(string name, float[] marks, float[] widths)
    {
        var left = new float[marks.Length];
        MarkLabelLayout.Place(marks, widths, Gap, MinX, MaxX, left);

        // Length of all labels side by side with their gaps; for the first crowd 12 + 12 + 30 + 2
        // x 3 = 60.
        var all = widths.Sum() + Gap * (widths.Length - 1);
        for (var i = 0; i < marks.Length; i++)
        {
            // The result is a left edge, so the upper limit shrinks by the label's own width.
            Assert.InRange(left[i], MinX, MaxX - widths[i]);
            // Never pushed further than the whole row is wide.
            Assert.True(MathF.Abs(left[i] + widths[i] / 2 - marks[i]) <= all, $"{name}: label {i} at {left[i]} is far from its mark {marks[i]}");
            for (var j = 0; j < marks.Length; j++)
            {
                if (j == i) continue;
                // Either label may be the left one; the 0.001 allows for float rounding when two
                // labels sit exactly one gap apart.
                var apart = left[i] + widths[i] + Gap <= left[j] + 0.001f || left[j] + widths[j] + Gap <= left[i] + 0.001f;
                Assert.True(apart, $"{name}: labels {i} ({left[i]}) and {j} ({left[j]}) overlap");
                // Labels whose marks are equal may stand in either order.
                if (marks[i] < marks[j]) Assert.True(left[i] < left[j], $"{name}: labels {i} and {j} swapped sides");
            }
        }
    }

    [Fact]
    public void Labels_with_room_sit_centred_under_their_marks_and_a_pair_shares_the_shift()
    {
        var marks = new[] { 50f, 250f, 450f };
        var widths = new[] { 12f, 12f, 30f };
        var left = new float[3];
        MarkLabelLayout.Place(marks, widths, Gap, MinX, MaxX, left);
        // Each left edge is the mark minus half the width: 50 - 6, 250 - 6 and 450 - 15.
        Assert.Equal(new[] { 44f, 244f, 435f }, left);

        // Two equal labels on one spot move apart by the same amount.
        var pair = new float[2];
        // The pair lands at 286.5 and 301.5, leaving the gap of 3 centred on the mark at 300.
        MarkLabelLayout.Place(new[] { 300f, 300f }, new[] { 12f, 12f }, Gap, MinX, MaxX, pair);
        Assert.Equal(300f - 12f - Gap / 2, pair[0], 3);
        Assert.Equal(300f + Gap / 2, pair[1], 3);
    }
}
