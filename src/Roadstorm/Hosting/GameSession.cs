namespace Roadstorm.Hosting;

/// <summary>How to set up a game session.</summary>
public sealed record GameSessionOptions
{
    public IPreferenceStore? Prefs { get; init; }
    public IRandomSource? Random { get; init; }
    public ulong Seed { get; init; } = 1;
    public IAudioBackend? Audio { get; init; }
    public IAppServices? App { get; init; }
    public GameConfig Config { get; init; } = GameConfig.Default;

    /// <summary>The scene the session starts in.</summary>
    public int StartScene { get; init; } = GameScenes.Menu;

    /// <summary>Put every class-level value back to its program-start value first.</summary>
    public bool ResetGameState { get; init; } = true;

    /// <summary>Keep the log in memory so it can be read back.</summary>
    public bool CaptureLog { get; init; } = true;

    /// <summary>Log and carry on when a behaviour throws, as the shipped game does.</summary>
    public bool SurviveBehaviourErrors { get; init; }

    /// <summary>Services the host adds before the first scene (adverts, rate prompt).</summary>
    public Action<GameRuntime>? ConfigureServices { get; init; }
}

/// <summary>
/// The game without a window: one runtime with the game's scenes, stepped frame by frame, with
/// on-screen controls pressed by name. Tests, benchmarks, tools and the headless mode all use it.
/// </summary>
public sealed class GameSession
{
    private readonly MemoryLogSink? memoryLog;
    private readonly List<IInputObserver> inputObservers = new();
    private readonly List<Action<GameSession>> stepObservers = new();

    private GameSession(GameRuntime runtime, MemoryLogSink? memoryLog, int startScene, IReadOnlyList<(string Key, PreferenceType Type, string Value)> startingProgress)
    {
        Runtime = runtime;
        this.memoryLog = memoryLog;
        StartScene = startScene;
        StartingProgress = startingProgress;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The scene the session was started in.</summary>
    public int StartScene { get; }

    /// <summary>The saved progress as it was before the first scene woke (what a replay starts from).</summary>
    public IReadOnlyList<(string Key, PreferenceType Type, string Value)> StartingProgress { get; }

    /// <summary>Frames stepped so far.</summary>
    public long Frame => Runtime.Clock.FrameCount;

    /// <summary>Lines of the engine log so far (only when the log is captured).</summary>
    public IReadOnlyCollection<string> LogLines => memoryLog?.Lines ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    public IPreferenceStore Prefs => Runtime.Prefs;

    public static GameSession Start(GameSessionOptions? options = null)
    {
        options ??= new GameSessionOptions();
        if (options.ResetGameState) GameState.ResetAll();
        var runtime = new GameRuntime(
            options.Prefs ?? new MemoryPreferenceStore(),
            options.Random ?? new SeededRandom(options.Seed),
            options.Audio,
            options.App)
        {
            RethrowExceptions = !options.SurviveBehaviourErrors,
        };
        runtime.Services.Set(options.Config);
        GamePlatform.AddDefaults(runtime, options.Config);
        options.ConfigureServices?.Invoke(runtime);
        MemoryLogSink? memory = null;
        if (options.CaptureLog)
        {
            memory = new MemoryLogSink();
            runtime.Log.AddSink(memory);
        }
        GameScenes.Register(runtime);
        var startingProgress = runtime.Prefs.Snapshot();
        runtime.Boot(options.StartScene);
        return new GameSession(runtime, memory, options.StartScene, startingProgress);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOne();
    }

    private void StepOne()
    {
        Runtime.Step();
        for (var i = stepObservers.Count - 1; i >= 0; i--)
            if (i < stepObservers.Count) stepObservers[i](this);
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOne();
        }
        return condition();
    }

    public float Tilt
    {
        get => Runtime.Input.TiltX;
        set => Apply(InputEvent.TiltTo(value));
    }

    public void AddInputObserver(IInputObserver observer) => inputObservers.Add(observer);
    public void RemoveInputObserver(IInputObserver observer) => inputObservers.Remove(observer);

    /// <summary>Called after every frame the session steps (a recording's claims watch the run this way); it must only read.</summary>
    public void AddStepObserver(Action<GameSession> observer) => stepObservers.Add(observer);
    public void RemoveStepObserver(Action<GameSession> observer) => stepObservers.Remove(observer);

    /// <summary>
    /// The one way input enters the game (the host, the autopilot, replays): a tilt and a host call
    /// take effect at once, a control acts in the next frame. False when the named control is not
    /// visible (or the host call cannot be done in this scene). Observers
    /// see each accepted input; a tilt only when it changed the value.
    /// </summary>
    public bool Apply(in InputEvent input)
    {
        if (input.Kind == InputKind.Tilt)
        {
            var before = Runtime.Input.TiltX;
            Runtime.Input.TiltX = input.TiltValue;
            var after = Runtime.Input.TiltX;
            // Compared bit for bit so the recorded value is exactly the one the game reads.
            if (BitConverter.SingleToInt32Bits(before) != BitConverter.SingleToInt32Bits(after))
                Notify(InputEvent.TiltTo(after));
            return true;
        }
        if (input.Kind == InputKind.Call)
        {
            if (!HostCalls.TryRun(this, input.Control)) return false;
            Notify(input);
            return true;
        }
        var button = FindButton(input.Control);
        if (button is null) return false;
        Runtime.QueueButton(button, input.ButtonKind);
        Notify(input);
        return true;
    }

    private void Notify(in InputEvent input)
    {
        var frame = Frame;
        // Backwards, so an observer that detaches itself here (a recording that stopped) skips no other.
        for (var i = inputObservers.Count - 1; i >= 0; i--)
            if (i < inputObservers.Count) inputObservers[i].OnInput(frame, input);
    }

    /// <summary>The on-screen control with this name, if it is live and visible.</summary>
    public Button? FindButton(string name)
    {
        // Indexed, not foreach over the interface, so looking a control up allocates nothing.
        var objects = Runtime.LiveObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Name != name || !obj.ActiveInHierarchy) continue;
            var button = obj.Get<Button>();
            if (button is not null) return button;
        }
        return null;
    }

    /// <summary>Every visible control, in scene order.</summary>
    public List<Button> VisibleButtons()
    {
        var list = new List<Button>();
        foreach (var obj in Runtime.LiveObjects)
            if (obj.ActiveInHierarchy && obj.Get<Button>() is { } b) list.Add(b);
        return list;
    }

    public bool IsVisible(string name) => Runtime.FindByName(name) is not null;

    /// <summary>Presses a visible control (takes effect in the next frame); false when there is none.</summary>
    public bool Press(string name) => Apply(InputEvent.Press(name));
    public bool Release(string name) => Apply(InputEvent.Release(name));
    public bool Tap(string name) => Apply(InputEvent.Tap(name));

    /// <summary>Taps a control and steps one frame so the tap has acted.</summary>
    public bool TapAndStep(string name)
    {
        if (!Tap(name)) return false;
        Step();
        return true;
    }

    public bool LogContains(string line) => LogLines.Contains(line);

    public void ClearLog() => memoryLog?.Clear();
}
