namespace Roadstorm.Hosting;

/// <summary>
/// Plays a replay: a fresh session from the recorded seed, first scene and saved progress (in a
/// throwaway store, so the player's own progress is never touched), fed the recorded inputs at
/// their frames. A window host calls <see cref="StepFrame"/> once per simulated frame; a headless
/// one calls <see cref="PlayToEnd"/>.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Replay replay;
    private int next;

    /// <param name="configure">
    /// Lets the host add its own parts (sound, services, log sinks, its settings' configuration) to the
    /// session's options; the seed, first scene, saved progress and advert setting stay the replay's.
    /// </param>
    public ReplayPlayer(Replay replay, Func<GameSessionOptions, GameSessionOptions>? configure = null)
    {
        this.replay = replay;
        var header = replay.Header;
        var options = configure?.Invoke(new GameSessionOptions()) ?? new GameSessionOptions();
        // What the run starts from is the replay's, whatever the host set.
        options = options with
        {
            Prefs = header.CreateProgressStore(),
            Random = null,
            Seed = header.Seed,
            StartScene = header.StartScene,
            Config = options.Config with { NoAds = header.NoAds },
            ResetGameState = true,
            ConfigureServices = Then(options.ConfigureServices, runtime => runtime.Services.Set(LaunchDays.Replayed(header.LaunchDays))),
        };
        Session = GameSession.Start(options);
    }

    public GameSession Session { get; }

    private static Action<GameRuntime> Then(Action<GameRuntime>? first, Action<GameRuntime> then) => runtime =>
    {
        first?.Invoke(runtime);
        then(runtime);
    };

    public Replay Replay => replay;

    /// <summary>The run's last frame has been stepped and every input given.</summary>
    public bool Finished => Session.Frame >= replay.EndFrame && next >= replay.Events.Count;

    /// <summary>
    /// Gives this frame's inputs and steps it; false when the replay is over. Throws
    /// <see cref="ReplayMismatchException"/> when an input names a control that is not on screen.
    /// </summary>
    public bool StepFrame()
    {
        GiveDueInputs();
        if (Session.Frame >= replay.EndFrame) return false;
        Session.Step();
        return true;
    }

    /// <summary>Plays every remaining frame.</summary>
    public void PlayToEnd()
    {
        while (StepFrame()) { }
    }

    private void GiveDueInputs()
    {
        var events = replay.Events;
        while (next < events.Count && events[next].Frame <= Session.Frame)
        {
            var e = events[next];
            if (!Session.Apply(e.Input))
                throw new ReplayMismatchException(replay.SourceName, e.Line, e.Input.Kind == InputKind.Call
                    ? $"'{e.Input.Control}' cannot be called at frame {e.Frame} (not in this scene)"
                    : $"control '{e.Input.Control}' is not on screen at frame {e.Frame}");
            next++;
        }
    }
}
