namespace Roadstorm.World;

/// <summary>
/// How a drawn slot value fills a row (traffic) or a run of items (race): 1, 3 and 5 give one copy,
/// 2 and 4 a pair unless an earlier slot of the same batch already drew that value, anything else
/// leaves the slot empty.
/// </summary>
public static class RowSlots
{
    /// <summary>The value of a slot that was not drawn or drew nothing.</summary>
    public const int Empty = 0;

    public static int Copies(int value, int earlier1 = Empty, int earlier2 = Empty) => value switch
    {
        1 or 3 or 5 => 1,
        2 or 4 when value != earlier1 && value != earlier2 => 2,
        _ => 0,
    };

    /// <summary>
    /// Draws a slot value in [low, high). A scene started without a briefing leaves the bounds at
    /// (1, 0); the random source would answer such an empty range with its lower bound, which fills
    /// the slot, so an empty range is an empty slot instead.
    /// </summary>
    public static int Draw(IRandomSource random, int low, int high) =>
        high > low ? random.Range(low, high) : Empty;

    /// <summary>
    /// One batch: three slots drawn in turn, each slot's copies placed by <paramref name="fill"/>
    /// before the next slot is drawn (the order the random draws are made in).
    /// </summary>
    public static void FillBatch(IRandomSource random, int low, int high, Action<int> fill)
    {
        var c = Draw(random, low, high);
        fill(Copies(c));
        var d = Draw(random, low, high);
        fill(Copies(d, c));
        var e = Draw(random, low, high);
        fill(Copies(e, c, d));
    }
}
