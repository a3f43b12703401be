using Raylib_cs;
using Roadstorm.Desktop.Audio;
using Roadstorm.Desktop.Audio.Feel;
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Rendering.Effects;
using Roadstorm.Desktop.Rendering.Feel;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The desktop game's parts, made once in the order they need each other: sound, the view, the
/// interface, input, the session that plays and the host's effects. The loop, the drawing and the
/// host keys share them; what only one of those needs stays in that one.
/// </summary>
internal sealed class DesktopParts : IDisposable
{
    /// <param name="fontAhead">The interface font's search, begun behind the title frame for the font the settings read ahead named.</param>
    public DesktopParts(LaunchOptions options, GameServices services, GameWindow window, Replay? replay, IBenchHooks? bench, Task<FontLibrary.FontSearch>? fontAhead = null)
    {
        // The font's file and atlas need no OpenGL: they are made while the settings, the sound and the 3D view start.
        var font = FontLibrary.Reuse(fontAhead, services.FontPathAhead(), services.Settings.FontPath);
        Bench = bench;
        Options = options;
        Services = services;
        Window = window;
        Log = services.HostLog;
        Settings = services.Settings;

        IAudioBackend audio = new SilentAudioBackend();
        if (!options.Mute)
        {
            audio = RaylibAudioBackend.Open(Log, options.LogConsole ? null : Console.Error, out var sound);
            Sound = sound;
            if (sound is not null) FeelSound = new FeelAudio(sound);
        }
        if (options.Feel is { } feel) Feedback.Feel.Switches = feel;
        FeelShots = FeelShots.For(options.FeelShots, Log);
        // The bench's switch for the sounds of speed also keeps the engine at the game's plain pitch.
        if (Sound is not null) Sound.GearedEngine = Feedback.Feel.Switches.Sound;
        ApplyVolumes();

        View = WorldView.Open(Settings, Log);
        // Only a software rasterizer pays a core for every frame of a menu nobody is touching.
        Pacing = new LoopPacing(Settings.MaxFps, View.Software ? Settings.RestFps : 0);
        Scene = new SceneRenderer();
        if (!Scene.IsValid) Log.Write("The world shader did not compile; the 3D view may stay empty");
        Font = FontLibrary.Load(font, Log);
        Ui = new UiRenderer(Font);
        Ui.Text.TextScale = Settings.TextScale;
        Input = new InputMapper(ActionMap.From(Settings));
        Pause = new PauseMenu(Ui.Text, Input.Map);
        SettingsScreen = new SettingsScreen(Ui.Text);
        Prompts = new PromptStrip(Ui.Text);
        MenuButtons = new MainMenuButtons(Ui.Text);
        MenuButtons.Add("SETTINGS", () => SettingsScreen.Open());
        Ui.LabelText = PromptTexts.For;
        Reader = new RaylibInputReader(Log);
        Pacing.WakeOnInput(Reader.SleepUntilInput);
        Reader.AddMapping(Settings.Pad.Mapping);
        Toast = new Toast(Ui.Text);
        Continue = new ContinueOffer(Ui.Text);
        ShowNotice = line => Toast.Show(line, Raylib.GetTime(), seconds: 8);
        App = new DesktopAppServices(Log);

        // A replay never quits the game or opens web pages on its own: it gets no application services.
        Driver = replay is not null
            ? SessionDriver.ForReplay(replay, SessionFactory.Configure(services, options, audio, app: null))
            : SessionDriver.ForLaunch(services, options, audio, App);
        // A replay runs on a throwaway copy of its progress: it shows the player's ghosts but keeps none.
        Feedback.Ghost = new GhostView(new Roadstorm.Hosting.Ghosts.GhostLibrary(Path.Combine(services.Folders.DataFolder, "ghosts")),
            Settings.Ghost, record: replay is null, Log);
        Feedback.Feel.PlayerShake = Settings.ScreenShake;
        Feedback.Feel.PlayerFlashes = Settings.Flashes;
        Log.Write($"Roadstorm started: {window.Width}x{window.Height} window, seed {Driver.Seed}, data in {services.Folders.DataFolder}"
            + (replay is not null ? $", replaying {options.Replay}" : Driver.IsAutopilot ? ", autopilot playing" : ""));
        if (replay is null) Recording = RunRecording.Start(Session, options.Record, keepInMemory: true, Log, Console.Error);
        Feedback.Ghost.Kept += won => Recording?.KeepBest(won.Level, services.Folders.DataFolder);
        Theatre = new ReplayTheatre(this);
        MenuButtons.Add("REPLAYS", Theatre.OpenList);
        MenuButtons.Add("DAILY", Theatre.OpenDaily);
        if (options.Replays) Theatre.OpenList();
        else if (options.Daily && replay is null && !options.Autopilot) Theatre.OpenDaily();
    }

    public LaunchOptions Options { get; }
    public GameServices Services { get; }
    public EngineLog Log { get; }
    public GameWindow Window { get; }
    public RaylibAudioBackend? Sound { get; }

    /// <summary>Wind, near-miss whooshes and the missile alarm (none without a sound device).</summary>
    public FeelAudio? FeelSound { get; }
    public SceneRenderer Scene { get; }
    /// <summary>The 3D view; made again when the render scale is changed on the settings screen.</summary>
    public WorldView View { get; set; }
    public LoopPacing Pacing { get; }
    public UiRenderer Ui { get; }
    public InterfaceFont Font { get; }
    public InputMapper Input { get; }
    public RaylibInputReader Reader { get; }
    public FrameInput Frame { get; } = new();
    public PauseMenu Pause { get; }
    public SettingsScreen SettingsScreen { get; }

    /// <summary>The host's own buttons on the main menu; each is one line where the parts are made.</summary>
    public MainMenuButtons MenuButtons { get; }
    public PromptStrip Prompts { get; }
    public PromptTexts PromptTexts { get; } = new();
    public DeviceTracker Devices { get; } = new();
    public Toast Toast { get; }
    public DesktopAppServices App { get; }
    public FixedStepClock Clock { get; } = new();
    public RestWatch Rest { get; } = new(quietFromStart: true);
    public SessionDriver Driver { get; }
    /// <summary>The session the player plays: their own, or a guest's (the daily challenge, racing a replay) while one is on.</summary>
    public GameSession Session => Guest?.Session ?? Driver.Session;
    public GuestPlay? Guest { get; set; }
    public ReplayTheatre Theatre { get; }
    public RunRecording? Recording { get; }
    public AttractMode Attract { get; } = new();
    public IBenchHooks? Bench { get; }
    public Action<string> ShowNotice { get; }
    public RunFeedback Feedback { get; } = new();

    /// <summary>The documentation's pictures of the speed effects, when asked for.</summary>
    public FeelShots? FeelShots { get; private init; }
    public FrozenBackdrop Backdrop { get; } = new();

    /// <summary>The world of a resting menu, kept so only what moves in it is drawn again.</summary>
    public RestingWorld RestingWorld { get; } = new();
    public ModelPictures Pictures { get; } = new();
    public RaceHud RaceHud { get; } = new();
    public ContinueOffer Continue { get; private set; } = null!;

    /// <summary>The player's settings as they stand: the pause menu's settings pages replace them.</summary>
    public DesktopSettings Settings { get; set; }

    public GameRuntime Runtime => Session.Runtime;

    /// <summary>What is on screen: the attract demo while it plays, else the player's game.</summary>
    public GameRuntime Shown => Theatre.Shown ?? Attract.Demo?.Runtime ?? Session.Runtime;

    public bool InRun => Runtime.Scenes.ActiveSceneIndex == GameScenes.Run;

    public void ApplyVolumes()
    {
        if (Sound is null) return;
        Sound.MusicVolume = Settings.MusicVolume;
        Sound.EffectsVolume = Settings.EffectsVolume;
    }

    public void SaveSettings() => Services.SaveSettings(Settings);

    public void Dispose()
    {
        Recording?.Dispose();
        Services.SaveSettings(Settings);
        Backdrop.Dispose();
        RestingWorld.Dispose();
        Pictures.Dispose();
        Scene.Dispose();
        View.Dispose();
        Ui.Dispose();
        Reader.Dispose();
        Font.Dispose();
        FeelSound?.Dispose();
        Sound?.Dispose();
        Window.Dispose();
    }
}
