using Roadstorm.Run;
using Roadstorm.Desktop.Rendering;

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
    private readonly IDisposable? sound;
    private readonly ReplayRecorder recording;
    private bool wasInRun;
    private bool oneRun;
    private bool claimed;
    private GameObject? claimedCar;

    private GhostView? playerGhost;

    private GuestPlay(string title, SideSession side, GameSession session, IDisposable? sound)
    {
        Title = title;
        this.side = side;
        this.sound = sound;
        Session = session;
        recording = ReplayCommands.RecordInMemory(session);
        recording.ClaimMade += claim =>
        {
            claimed = true;
            claimedCar = PlayerCar();
            Claimed?.Invoke(claim);
        };
    }

    public string Title { get; }
    public GameSession Session { get; }

    public ReplayRecorder Recording => recording;

    /// <summary>A run of the guest ended (its end-of-run menu came up).</summary>
    public event Action<RunClaim>? Claimed;

    public bool Over { get; private set; }

    /// <summary>Runs once the player's session is back.</summary>
    public event Action? Unseated;

    /// <summary>Starts a guest session beside the shown one; it is entered (its values in place) from now.</summary>
    /// <param name="oneRun">Over as soon as its first run is left (a retry too), so each attempt is a run of its own.</param>
    /// <param name="sound">The guest's own sound, which the session plays into; closed when the guest ends.</param>
    public static GuestPlay Start(string title, Func<GameSession> start, bool oneRun = false, IDisposable? sound = null)
    {
        var side = new SideSession();
        side.Enter();
        try
        {
            return new GuestPlay(title, side, start(), sound) { oneRun = oneRun };
        }
        catch
        {
            side.Leave();
            sound?.Dispose();
            throw;
        }
    }

    public void Step()
    {
        Session.Step();
        var inRun = Session.Runtime.Scenes.ActiveSceneIndex == GameScenes.Run;
        if (wasInRun && !inRun) Over = true;
        if (oneRun && claimed && !ReferenceEquals(PlayerCar(), claimedCar)) Over = true;
        wasInRun = inRun;
    }

    /// <summary>The guest takes the player's seat: the keys, the pad and the mouse play it, with its own ghost.</summary>
    public void Seat(DesktopParts parts, GhostView ghost)
    {
        // The player's pedals are let go of in the player's session, before the guest's values come in.
        side.Leave();
        if (parts.Driver.PlayerPlays) parts.Input.ReleaseAll(parts.Session);
        side.Enter();
        playerGhost = parts.Feedback.Ghost;
        parts.Feedback.Ghost = ghost;
        parts.Guest = this;
        parts.Clock.Reset();
    }

    /// <summary>Puts the values of the session it stood in for back; its sounds stop and the player's may go on.</summary>
    public void End()
    {
        Over = true;
        sound?.Dispose();
        if (side.Inside) side.Leave();
    }

    private GameObject? PlayerCar()
    {
        var runtime = Session.Runtime;
        return runtime.Scenes.ActiveSceneIndex == GameScenes.Run ? runtime.FindWithTag(GameTags.Player) : null;
    }

    /// <summary>Puts the player's session, values and ghost back; the guest is gone.</summary>
    public void Unseat(DesktopParts parts)
    {
        parts.Input.ReleaseAll(Session);
        End();
        parts.Feedback.Ghost = playerGhost;
        parts.Guest = null;
        parts.Clock.Reset();
        parts.Scene.Motion.Capture(parts.Shown);
        Unseated?.Invoke();
    }

    /// <summary>Saves the guest's run so far into the replays folder; the line to show.</summary>
    public string SaveReplay(string dataFolder) => ReplayCommands.SaveRecording(recording, RunRecording.FolderIn(dataFolder));
}
