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
}
