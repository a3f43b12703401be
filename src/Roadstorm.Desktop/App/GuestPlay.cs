using Roadstorm.Hosting.Ghosts;

namespace Roadstorm.Desktop.App;

/// <summary>
/// A session the player plays instead of their own for a while: the daily challenge, or racing a
/// replay. It runs beside the player's session (its class-level values in place while it is on,
/// the player's put back when it ends) on progress of its own, so the ladder's saved progress is
/// never touched. It is over once its run has ended and it is back on its main menu.
/// </summary>
internal sealed class GuestPlay
{
    private readonly SideSession side;
    private readonly ReplayRecorder recording;
    private bool wasInRun;

    private GuestPlay(string title, SideSession side, GameSession session, GhostRun? ghost)
    {
        Title = title;
        this.side = side;
        Session = session;
        Ghost = ghost;
        recording = ReplayCommands.RecordInMemory(session);
        recording.ClaimMade += claim => Claimed?.Invoke(claim);
    }

    public string Title { get; }
    public GameSession Session { get; }

    /// <summary>The ghost the run races (a replay's run), or null.</summary>
    public GhostRun? Ghost { get; }

    public ReplayRecorder Recording => recording;

    /// <summary>A run of the guest ended (its end-of-run menu came up).</summary>
    public event Action<RunClaim>? Claimed;

    public bool Over { get; private set; }

    /// <summary>Starts a guest session beside the shown one; it is entered (its values in place) from now.</summary>
    public static GuestPlay Start(string title, Func<GameSession> start, GhostRun? ghost = null)
    {
        var side = new SideSession();
        side.Enter();
        try
        {
            return new GuestPlay(title, side, start(), ghost);
        }
        catch
        {
            side.Leave();
            throw;
        }
    }

    public void Step()
    {
        Session.Step();
        var inRun = Session.Runtime.Scenes.ActiveSceneIndex == GameScenes.Run;
        if (wasInRun && !inRun) Over = true;
        wasInRun = inRun;
    }

    /// <summary>Puts the player's values back; the guest is gone.</summary>
    public void End()
    {
        Over = true;
        if (side.Inside) side.Leave();
    }

    /// <summary>Saves the guest's run so far into the replays folder; the line to show.</summary>
    public string SaveReplay(string dataFolder) => ReplayCommands.SaveRecording(recording, RunRecording.FolderIn(dataFolder));
}
