namespace Roadstorm.Engine;

/// <summary>The device input the game reads directly: the tilt along x, from −1 (left) to 1 (right).</summary>
public sealed class InputState
{
    private float tiltX;

    public float TiltX
    {
        get => tiltX;
        set => tiltX = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }
}
