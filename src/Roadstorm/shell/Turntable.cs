namespace Roadstorm.Shell;

/// <summary>Turns its object slowly about the vertical axis (the menu's car on show).</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 24f;

    public override void Update() =>
        GameObject.LocalRotation = Quaternion.Normalize(GameObject.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * DeltaTime));
}
