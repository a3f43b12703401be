namespace Roadstorm.Engine;

/// <summary>Decimal text of small integers, cached: labels that show counters every frame allocate nothing.</summary>
public static class NumberText
{
    private const int Min = -1000;
    private const int Max = 100_000;
    private static readonly string?[] cache = new string?[Max - Min + 1];

    public static string Of(int value)
    {
        if (value < Min || value > Max) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ref var slot = ref cache[value - Min];
        return slot ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
