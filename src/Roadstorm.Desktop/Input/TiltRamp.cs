namespace Roadstorm.Desktop.Input;

/// <summary>
/// Turns digital steering keys into a tilt the car can be driven with: the game moves the car six
/// units a frame per unit of tilt, so a held key settles at a modest tilt that crosses the road in
/// about a second, and every press steers for at least a lane's worth however short it was. Letting
/// go returns to straight within a few frames. The sensitivity scales all of it.
/// </summary>
public sealed class TiltRamp
{
    /// <summary>The tilt a held key settles at, at sensitivity 1.</summary>
    public const float HoldTilt = 0.3f;
    public const float RiseSeconds = 0.08f;
    public const float ReturnSeconds = 0.06f;

    /// <summary>How long a press steers at least, so a quick tap still changes lane.</summary>
    public const float MinimumPressSeconds = 0.3f;

    /// <summary>The stick's response: its travel past the dead zone is raised to this power.</summary>
    public const float StickCurve = 1.6f;
    public const float StickDeadZone = 0.15f;

    private int pressDirection;
    private float pressLeft;

    public float Value { get; private set; }

    /// <param name="direction">Held now: −1 left, 0 none, 1 right.</param>
    /// <param name="pressed">A steering key went down this frame: −1 left, 0 none, 1 right.</param>
    public float Update(int direction, float seconds, float sensitivity, int pressed = 0)
    {
        seconds = MathF.Max(seconds, 0f);
        direction = Math.Clamp(direction, -1, 1);
        if (pressed != 0)
        {
            pressDirection = Math.Clamp(pressed, -1, 1);
            pressLeft = MinimumPressSeconds;
        }
        // A key held the other way cuts a short press's steering short.
        if (direction != 0 && direction != pressDirection) pressLeft = 0;
        var steering = direction != 0 ? direction : pressLeft > 0 ? pressDirection : 0;
        pressLeft = MathF.Max(0f, pressLeft - seconds);

        var hold = HoldTilt * Math.Clamp(sensitivity, 0f, 3f);
        var target = steering * hold;
        var returning = steering == 0 || (Value != 0 && MathF.Sign(target) != MathF.Sign(Value));
        var rate = hold / (returning ? ReturnSeconds : RiseSeconds) * seconds;
        Value = Value < target ? MathF.Min(Value + rate, target) : MathF.Max(Value - rate, target);
        return Value;
    }

    public void Reset()
    {
        Value = 0;
        pressLeft = 0;
        pressDirection = 0;
    }

    /// <summary>A stick axis straight to a tilt: a dead zone, then a curve so small pushes steer finely and full travel is full lock.</summary>
    public static float Stick(float axis, float sensitivity, float deadZone = StickDeadZone)
    {
        if (!float.IsFinite(axis)) return 0f;
        var magnitude = MathF.Abs(axis);
        if (magnitude <= deadZone) return 0f;
        var scaled = (MathF.Min(magnitude, 1f) - deadZone) / (1f - deadZone);
        return MathF.Sign(axis) * MathF.Pow(scaled, StickCurve) * sensitivity;
    }
}
