namespace Roadstorm.Shell;

public sealed class GameManager1 : Behaviour
{
}
