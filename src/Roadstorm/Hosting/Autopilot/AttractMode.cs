namespace Roadstorm.Hosting;

/// <summary>
/// After a while without input on the main menu, a demo run plays with the autopilot; any input
/// ends it. The demo plays in a session of its own on a throwaway copy of the saved progress, and
/// every class-level value is put back when it ends, so the player's game is left exactly as it was.
/// </summary>
public sealed class AttractMode
{
    public const int IdleSecondsBeforeDemo = 30;
    private const int IdleFramesBeforeDemo = IdleSecondsBeforeDemo * FrameClock.FramesPerSecond;

    private readonly Func<GameSessionOptions, GameSessionOptions>? configureDemo;
    private GameStateSnapshot? saved;
    private Autopilot? pilot;
    private int idleFrames;

    /// <param name="configureDemo">Lets the host add its own services (sound, adverts) to the demo session.</param>
    public AttractMode(Func<GameSessionOptions, GameSessionOptions>? configureDemo = null) => this.configureDemo = configureDemo;

    /// <summary>The demo being played, or null.</summary>
    public GameSession? Demo { get; private set; }

    public bool Active => Demo is not null;

    /// <summary>The player did something: the idle count starts again and a demo ends.</summary>
    public void NoteInput()
    {
        idleFrames = 0;
        if (Active) Stop();
    }

    /// <summary>Call once per simulated frame of the player's session while no demo plays.</summary>
    public void Watch(GameSession player)
    {
        if (Active) return;
        var onMenu = player.Runtime.Scenes.ActiveSceneIndex == GameScenes.Menu;
        idleFrames = onMenu ? idleFrames + 1 : 0;
        if (idleFrames >= IdleFramesBeforeDemo) Begin(player);
    }

    /// <summary>Starts a demo at once (the idle wait is over, or a tool asks for one).</summary>
    public void Begin(GameSession player)
    {
        if (Active) return;
        saved = GameState.Capture();
        var prefs = MemoryPreferenceStore.CopyOf(player.Prefs);
        // The demo shows driving, not the tutorial, and never runs short of missiles.
        prefs.SetFloat(SavedKeys.TeachPlayer, 100);
        if (prefs.GetInt(SavedKeys.Missiles) < 100) prefs.SetInt(SavedKeys.Missiles, 100);
        if (prefs.GetFloat(SavedKeys.Level) >= 20) prefs.SetFloat(SavedKeys.Level, 18);
        var options = new GameSessionOptions
        {
            Prefs = prefs,
            Seed = (ulong)player.Runtime.Clock.FrameCount + 7,
            Config = player.Runtime.Services.Find<GameConfig>() ?? GameConfig.Default,
            CaptureLog = false,
            SurviveBehaviourErrors = true,
        };
        Demo = GameSession.Start(configureDemo?.Invoke(options) ?? options);
        pilot = new Autopilot();
    }

    /// <summary>Plays one frame of the demo.</summary>
    public void StepDemo()
    {
        if (Demo is null || pilot is null) return;
        pilot.BeforeFrame(Demo);
        Demo.Step();
        if (pilot.LadderDone) Stop();
    }

    /// <summary>Ends the demo and puts every class-level value back.</summary>
    public void Stop()
    {
        Demo = null;
        pilot = null;
        saved?.Restore();
        saved = null;
        idleFrames = 0;
    }
}
