namespace Roadstorm.Hosting;

/// <summary>
/// A session run beside the one the game is showing, in the same process: the game keeps some
/// values on its classes, so each side session's are put in place while it runs and the outer
/// session's are put back after, as the attract demo does. Every step of a side session goes
/// between <see cref="Enter"/> and <see cref="Leave"/>.
/// </summary>
public sealed class SideSession
{
    private GameStateSnapshot? own;
    private GameStateSnapshot? outer;

    public bool Inside => outer is not null;

    public void Enter()
    {
        if (outer is not null) throw new InvalidOperationException("The side session is already entered.");
        outer = GameState.Capture();
        own?.Restore();
    }

    public void Leave()
    {
        if (outer is null) throw new InvalidOperationException("The side session was not entered.");
        own = GameState.Capture();
        outer.Restore();
        outer = null;
    }

    /// <summary>Runs <paramref name="work"/> with this session's values in place.</summary>
    public T Run<T>(Func<T> work)
    {
        Enter();
        try
        {
            return work();
        }
        finally
        {
            Leave();
        }
    }
}
