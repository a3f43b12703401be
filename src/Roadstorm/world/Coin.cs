namespace Roadstorm.World;

/// <summary>Kept for templates that carry it; it does nothing with its value.</summary>
public sealed class Coin : Behaviour
{
    public int value;
}
