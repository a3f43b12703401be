namespace Roadstorm.Desktop.Input;

/// <summary>
/// Turns digital steering keys into a smooth tilt: it rises towards full lock while a key is held
/// and returns to the centre faster when let go, so taps give small corrections.
/// </summary>
public sealed class TiltRamp
{
    public const float RisePerSecond = 3.5f;
    public const float ReturnPerSecond = 6f;

    public float Value { get; private set; }

    /// <param name="direction">−1 left, 0 none, 1 right.</param>
    public float Update(int direction, float seconds, float sensitivity)
    {
        var target = Math.Clamp(direction, -1, 1) * Math.Clamp(sensitivity, 0f, 3f);
        var returning = direction == 0 || (Value != 0 && MathF.Sign(target) != MathF.Sign(Value));
        var rate = (returning ? ReturnPerSecond : RisePerSecond) * MathF.Max(seconds, 0f);
        Value = Value < target ? MathF.Min(Value + rate, target) : MathF.Max(Value - rate, target);
        return Value;
    }

    public void Reset() => Value = 0;

    /// <summary>A stick axis with a dead zone, rescaled so the travel past it still reaches full lock.</summary>
    public static float Stick(float axis, float sensitivity, float deadZone = 0.15f)
    {
        if (!float.IsFinite(axis)) return 0f;
        var magnitude = MathF.Abs(axis);
        if (magnitude <= deadZone) return 0f;
        var scaled = (MathF.Min(magnitude, 1f) - deadZone) / (1f - deadZone);
        return MathF.Sign(axis) * scaled * sensitivity;
    }
}
