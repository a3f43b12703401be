namespace Roadstorm.Progression;

public sealed class teachPlayer : Behaviour
{
}
