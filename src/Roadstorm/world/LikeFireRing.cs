namespace Roadstorm.World;

/// <summary>A ring of fire that rises along its own y at a fixed rate.</summary>
public sealed class LikeFireRing : Behaviour
{
    public const float RiseSpeed = 90f;

    public override void Update() => GameObject.Translate(new Vector3(0, RiseSpeed * DeltaTime, 0));
}
