using System.Globalization;

namespace Roadstorm.Progression;

/// <summary>Label text of a float: whole numbers print without a decimal point (21, not 21.0).</summary>
public static class FloatText
{
    public static string Of(float value)
    {
        if (value == MathF.Floor(value) && MathF.Abs(value) <= 100_000f) return NumberText.Of((int)value);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"value/of" as two float texts; whole numbers come from a cache, so a ticking timer makes no garbage.</summary>
    public static string Ratio(float value, float of)
    {
        if (IsWholeInt(value) && IsWholeInt(of)) return RatioText.Of((int)value, (int)of);
        return Of(value) + "/" + Of(of);
    }

    private static bool IsWholeInt(float value) => value == MathF.Floor(value) && MathF.Abs(value) <= 100_000f;
}
