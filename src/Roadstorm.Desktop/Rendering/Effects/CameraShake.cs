namespace Roadstorm.Desktop.Rendering.Effects;

/// <summary>The jolt of a crash: a short, quickly dying shake of the view, the same for the same seed.</summary>
public static class CameraShake
{
    public const float Seconds = 0.55f;
    public const float Amplitude = 2.6f;

    public static Vector3 Offset(float age, int seed)
    {
        if (age < 0f || age >= Seconds) return Vector3.Zero;
        var decay = 1f - age / Seconds;
        var a = Amplitude * decay * decay;
        var phase = seed * 1.7f;
        return new Vector3(
            a * MathF.Sin(age * 71f + phase),
            a * 0.8f * MathF.Sin(age * 53f + phase * 2.3f),
            a * 0.3f * MathF.Sin(age * 37f + phase * 0.7f));
    }
}
