using Raylib_cs;
using Roadstorm.Desktop.Audio;
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Rendering.Effects;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The game in its window: input, as many fixed 60 Hz steps as real time asks for, then one draw
/// of the world, the interface and the host's overlays per displayed frame. The player, the
/// autopilot or a replay file plays (see <see cref="SessionDriver"/>).
/// </summary>
public sealed class DesktopGame : IDisposable
{
    private readonly LaunchOptions options;
    private readonly GameServices services;
    private readonly EngineLog log;
    private readonly GameWindow window;
    private readonly RaylibAudioBackend? sound;
    private readonly SceneRenderer scene;
    private readonly WorldView view;
    private readonly LoopPacing pacing;
    private readonly UiRenderer ui;
    private readonly InterfaceFont font;
    private readonly InputMapper input;
    private readonly RaylibInputReader reader;
    private readonly FrameInput frame = new();
    private readonly PauseMenu pause;
    private readonly Toast toast;
    private readonly DesktopAppServices app;
    private readonly FixedStepClock clock = new();
    private readonly RestWatch rest = new();
    private readonly StillFrames stillFrames;
    private readonly SessionDriver driver;
    private readonly GameSession session;
    private readonly RunRecording? recording;
    private readonly AttractMode attract = new();
    private readonly FrameMeasurement? measurement;
    private readonly WindowSoak? soak;
    private readonly Action<string> showNotice;
    private readonly Action redrawWorld;
    private readonly RunFeedback feedback = new();
    private readonly FrozenBackdrop backdrop = new();
    private readonly ModelPictures pictures = new();
    private readonly RaceHud raceHud = new();
    private DesktopSettings settings;
    private long simulatedFrames;
    private bool wasFocused;
    private bool replayOverShown;
    // Whether the last frame drawn showed an end-of-run menu (read once a frame, where it is drawn).
    private bool endMenuDrawn;

    private DesktopGame(LaunchOptions options, GameServices services, GameWindow window, Replay? replay, FrameMeasurement? measurement)
    {
        this.measurement = measurement;
        soak = WindowSoak.For(options);
        this.options = options;
        this.services = services;
        this.window = window;
        log = services.HostLog;
        settings = services.Settings;

        IAudioBackend audio = new SilentAudioBackend();
        if (!options.Mute) audio = RaylibAudioBackend.Open(log, out sound);
        ApplyVolumes();

        view = WorldView.Open(settings, log);
        // Only a software rasterizer pays a core for every frame of a menu nobody is touching.
        pacing = new LoopPacing(settings.MaxFps, view.Software ? settings.RestFps : 0);
        stillFrames = StillFrames.ForWindow(view.Software);
        if (stillFrames.Available) log.Write(StillFrames.AvailableLine);
        scene = new SceneRenderer();
        if (!scene.IsValid) log.Write("The world shader did not compile; the 3D view may stay empty");
        font = FontLibrary.Load(settings.FontPath, log);
        ui = new UiRenderer(font);
        input = new InputMapper(ActionMap.From(settings));
        pause = new PauseMenu(ui.Text, input.Map);
        reader = new RaylibInputReader(log);
        pacing.WakeOnInput(reader.SleepUntilInput);
        // Without exposures a screen that lost part of its picture gets it back with the next whole frame, within two seconds.
        if (stillFrames.Available && !reader.WatchExposures()) log.Write("Roadstorm cannot watch its window for exposures: a still screen that lost part of its picture gets it back within two seconds");
        reader.AddMapping(settings.Pad.Mapping);
        toast = new Toast(ui.Text);
        showNotice = line => toast.Show(line, Raylib.GetTime(), seconds: 8);
        redrawWorld = RedrawWorld;
        app = new DesktopAppServices(log);

        // A replay never quits the game or opens web pages on its own: it gets no application services.
        driver = replay is not null
            ? SessionDriver.ForReplay(replay, SessionFactory.Configure(services, options, audio, app: null))
            : SessionDriver.ForLaunch(services, options, audio, app);
        session = driver.Session;
        // A replay runs on a throwaway copy of its progress: it shows the player's ghosts but keeps none.
        feedback.Ghost = new GhostView(new Roadstorm.Hosting.Ghosts.GhostLibrary(Path.Combine(services.Folders.DataFolder, "ghosts")),
            settings.Ghost, record: replay is null, log);
        log.Write($"Roadstorm started: {window.Width}x{window.Height} window, seed {driver.Seed}, data in {services.Folders.DataFolder}"
            + (replay is not null ? $", replaying {options.Replay}" : driver.IsAutopilot ? ", autopilot playing" : ""));
        if (replay is null) recording = RunRecording.Start(session, options.Record, keepInMemory: true, log, Console.Error);
    }

    public static int Run(LaunchOptions options, GameServices services, DisplayProbe? probe = null)
    {
        // A bad replay file is one line and exit code 2 before any window shows.
        Replay? replay = null;
        if (options.Replay is { } replayPath)
        {
            var errors = new StringWriter();
            replay = ReplayCommands.Read(replayPath, errors);
            if (replay is null) return BadReplay(services, errors.ToString().TrimEnd());
            if (replay.Notice is { } notice)
            {
                Console.Error.WriteLine(notice);
                services.HostLog.Write(notice);
            }
        }
        using var display = probe ?? DisplayProbe.Start(Environment.GetEnvironmentVariable);
        if (display.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            services.HostLog.Write(problem);
            return DisplayCheck.ExitCode;
        }
        // Only the window's own settings before the window: the rest of the file is read behind the title frame.
        var s = services.WindowSettings;
        var window = GameWindow.Open(options.Width ?? s.Width, options.Height ?? s.Height, s.VSync && options.Measurement is null, s.Fullscreen && !options.Windowed);
        // The window holds its own connection now, so the probe's goes without the X server resetting.
        display.Dispose();
        if (window is null)
        {
            Console.Error.WriteLine(DisplayCheck.NoWindowLine);
            services.HostLog.Write(DisplayCheck.NoWindowLine);
            return DisplayCheck.ExitCode;
        }
        // Something on screen at once; the rest loads behind it.
        SplashFrame.Draw(window.Width, window.Height);
        var measurement = FrameMeasurement.For(options);
        measurement?.FirstFramePresented();
        window.Follow(s, WindowSettings.Of(services.Settings), options.Width is null && options.Height is null);
        using var game = new DesktopGame(options, services, window, replay, measurement);
        if (options.Record is not null && game.recording is null) return ReplayCommands.ExitBadReplay;
        using (var signals = CloseSignals.Listen()) game.Loop(signals);
        if (game.driver.Problem is { } mismatch) return BadReplay(services, mismatch);
        return 0;
    }

    private static int BadReplay(GameServices services, string line)
    {
        Console.Error.WriteLine(line);
        services.HostLog.Write(line);
        return ReplayCommands.ExitBadReplay;
    }

    private GameRuntime Runtime => session.Runtime;

    /// <summary>What is on screen: the attract demo while it plays, else the player's game.</summary>
    private GameRuntime Shown => attract.Demo?.Runtime ?? session.Runtime;
    private bool InRun => Runtime.Scenes.ActiveSceneIndex == GameScenes.Run;

    /// <summary>
    /// A menu, a paused run or a finished one that the player has in hand: nothing on screen moves
    /// fast of itself. What the autopilot, a replay or the demo plays moves on by itself, so it never rests.
    /// </summary>
    private bool ShowsStill => !attract.Active && driver.PlayerPlays && measurement?.PilotPlays != true && (!InRun || pause.IsOpen || endMenuDrawn);

    private void Loop(CloseSignals signals)
    {
        while (true)
        {
            pacing.FrameStart();
            measurement?.FrameStart();
            var quitting = measurement?.Done == true || soak?.Done == true || signals.Requested || window.CloseRequested || app.QuitRequested || options.Frames is { } limit && simulatedFrames >= limit
                || driver.Problem is not null || (driver.Ended && options.Frames is not null);
            var saveShot = false;
            if (!quitting)
            {
                frame.BeginFrame();
                reader.Read(frame);
                HandleHostKeys(out saveShot);
                if (!pause.IsOpen) Simulate(measurement?.FrameSeconds((float)pacing.FrameSeconds) ?? (float)pacing.FrameSeconds);
            }
            if (options.Frames is { } n && simulatedFrames >= n) quitting = true;
            sound?.Update(pause.IsOpen || SoundPauseSeam.OverlayPausesSound(Runtime));
            services.ShowStoreNotices(showNotice);
            Draw(quitting, saveShot);
            measurement?.FrameEnd(view.Scale);
            soak?.FrameEnd(session);
            if (quitting) break;
            rest.Frame(pacing.FrameSeconds, ActivityWatch.AnyInput(frame), ShowsStill);
            pacing.FrameEnd(paced: measurement?.Paced ?? true, resting: rest.Resting, padConnected: reader.Gamepad >= 0);
            // A frame that redrew only a corner says nothing of what a whole one costs.
            if (stillFrames.Plan != FramePlan.Partial) view.FrameShown(pacing.BusySeconds, pacing.BudgetSeconds);
        }
        if (signals.CloseLine is { } line) log.Write(line);
        log.Write($"Roadstorm closed after {simulatedFrames} frames");
    }

    private void Simulate(float seconds)
    {
        // The attract demo belongs to an idle player: not while the autopilot or a replay plays.
        var player = driver.PlayerPlays;
        // The input that ends the demo only ends it: the controls last drawn were the demo's.
        var demoShown = attract.Active;
        if (player && ActivityWatch.AnyInput(frame)) attract.NoteInput();
        // Input is read every displayed frame, stepped or not, as the frame's events: a frame
        // without a simulation step must not lose a press or a release.
        if (player && !demoShown) input.Update(session, frame, ui.Regions, seconds, settings.TiltSensitivity);
        var steps = clock.Advance(seconds);
        if (steps == 0) return;
        for (var i = 0; i < steps; i++)
        {
            soak?.BeforeStep(session, attract);
            if (attract.Active)
            {
                attract.StepDemo();
            }
            else
            {
                measurement?.BeforeStep(session);
                if (!driver.Step()) break;
                feedback.AfterStep(session);
                raceHud.AfterStep(session);
                if (player) attract.Watch(session);
            }
            scene.Motion.Capture(Shown);
            simulatedFrames++;
            if (options.Frames is { } limit && simulatedFrames >= limit) break;
        }
        if (driver.Ended && !replayOverShown && driver.Problem is null)
        {
            replayOverShown = true;
            log.Write($"Replay over after {session.Frame} frames");
            toast.Show("Replay over  ·  Esc closes the window", Raylib.GetTime(), seconds: double.PositiveInfinity);
        }
    }

    private void HandleHostKeys(out bool saveShot)
    {
        var map = input.Map;
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        var altEnter = alt && (frame.WentDown(InputBinding.Key(KeyboardKey.Enter)) || frame.WentDown(InputBinding.Key(KeyboardKey.KpEnter)));
        // A key pressed for the controls page's rebinding is only that.
        var capturing = pause.IsCapturing;
        if (!capturing && (map.WentDown(InputAction.Fullscreen, frame) || altEnter)) window.ToggleFullscreen();
        saveShot = !capturing && map.WentDown(InputAction.Screenshot, frame);

        var focused = window.IsFocused;
        if (settings.PauseOnFocusLoss && driver.PlayerPlays && wasFocused && !focused && !pause.IsOpen && PauseRule.MayOpen(Runtime)) OpenPause();
        wasFocused = focused;

        if (!map.WentDown(InputAction.Pause, frame) && !map.WentDown(InputAction.Back, frame)) return;
        if (driver.IsReplay)
        {
            // The player's keys play no part in a replay: Esc only ends watching it.
            app.Quit();
            return;
        }
        if (pause.IsOpen)
        {
            if (pause.Back() == PauseChoice.SettingsChanged) SaveSettings();
            else clock.Reset();
            return;
        }
        var back = BackControls.Find(session, InRun);
        if (back is not null) session.Tap(back);
        // An end-of-run menu is already a stop: the pause menu never opens over it.
        else if (PauseRule.MayOpen(Runtime)) OpenPause();
    }

    private void OpenPause()
    {
        // The autopilot keeps its own pedals; only the player's are let go of.
        if (driver.PlayerPlays) input.ReleaseAll(session);
        pause.Open();
    }

    private void Draw(bool finalFrame, bool saveShot)
    {
        var width = window.Width;
        var height = window.Height;
        Raylib.BeginDrawing();
        var shown = Shown;
        scene.Blend = pause.IsOpen ? 1f : clock.Leftover;
        // The host's effects belong to the player's session, not to the attract demo.
        scene.Overlay = attract.Active ? null : feedback;
        pictures.Prepare(scene);
        ui.Pictures = pictures;
        // Behind the end-of-run menus the run's last picture stays, frozen, instead of the emptied road.
        var watch = attract.Active ? null : RunWatch.Of(shown);
        var (menuUp, runOver) = watch is null ? (false, false) : (watch.EndMenuUp, watch.RunOver);
        endMenuDrawn = menuUp;
        if (!menuUp && !runOver) backdrop.Release();
        var frozen = menuUp && backdrop.Holding;
        // Taking the backdrop reads the whole window, and a view drawn straight on the window has no copy of its own to stretch again.
        var mayHold = !saveShot && !finalFrame && (frozen || !menuUp && !runOver && !view.DrawsStraight(width, height));
        if (reader.TakeExposed()) stillFrames.Damaged();
        var plan = stillFrames.Start(ShowsStill, mayHold, frozen ? WorldLayer.Backdrop : WorldLayer.View, width, height, pacing.FrameSeconds);
        if (frozen)
        {
            stillFrames.WorldChanged(PixelRect.Empty, width, height);
            backdrop.Draw(width, height);
        }
        else
        {
            view.Begin(width, height);
            var changed = scene.Draw(shown, view.Width, view.Height, plan != FramePlan.Swapped ? stillFrames.World : null);
            view.Finish();
            stillFrames.WorldChanged(changed?.Stretched(view.Width, view.Height, width, height), width, height);
            view.Show(width, height);
            if (menuUp || runOver) backdrop.Capture(width, height);
            if (menuUp) backdrop.Draw(width, height);
        }
        stillFrames.BeginInterface();
        if (!attract.Active) feedback.DrawUnderUi(scene.LastView, scene.Blend, width, height);
        var pointer = pause.IsOpen || attract.Active ? new Vector2(-1, -1) : reader.Pointer;
        ui.Draw(shown, width, height, pointer, input.MouseHeld);
        if (driver.PlayerPlays && !attract.Active && !pause.IsOpen) DrawFocus(width, height);
        if (attract.Active) DrawDemoBanner(width, height);
        else
        {
            feedback.DrawOverUi(ui.Text, scene.LastView, scene.Blend, width, height);
            // Once an end-of-run menu is up its panel says how the race went; nothing of the race draws over it.
            if (!menuUp) raceHud.Draw(ui.Text, scene.LastView, width, height);
        }
        var choice = pause.Draw(width, height, ref settings, frame);
        HandlePauseChoice(choice);
        toast.Draw(width, height, Raylib.GetTime(), ui.Regions, pause.IsOpen ? pause.PanelRect(width, height) : null);
        if (saveShot) SaveScreenshot();
        if (finalFrame && options.Screenshot is { } path)
        {
            if (ScreenCapture.SaveFrame(path, out var problem)) log.Write($"Screenshot saved to {Path.GetFullPath(path)}");
            else log.Write($"Could not save the screenshot to {path} ({problem})");
        }
        stillFrames.Present(width, height, redrawWorld);
    }

    /// <summary>The world layer again over the whole window, for a partial frame that has to finish whole.</summary>
    private void RedrawWorld()
    {
        if (endMenuDrawn && backdrop.Holding) backdrop.Draw(window.Width, window.Height);
        else view.Show(window.Width, window.Height);
    }

    private void DrawFocus(int width, int height)
    {
        input.Focus.Refresh(ui.Regions);
        if (input.Focus.Focused is not null) FocusRing.Draw(input.Focus.FocusedRect, UiLayout.Scale(width, height));
    }

    private const string DemoBanner = "DEMO  ·  press any key to play";

    private void DrawDemoBanner(int width, int height)
    {
        var scale = UiLayout.Scale(width, height);
        var box = new ScreenRect(width / 2f - 260 * scale, 128 * scale, 520 * scale, 46 * scale);
        UiRenderer.DrawRounded(box, 12 * scale, new Color(0, 0, 0, 170));
        ui.Text.Draw(DemoBanner, box, 24 * scale, TextAlign.Center, new Color(255, 196, 0, 255), false);
    }

    private void HandlePauseChoice(PauseChoice choice)
    {
        switch (choice)
        {
            case PauseChoice.Resume:
                clock.Reset();
                break;
            case PauseChoice.SettingsChanged:
                var map = ActionMap.From(settings);
                input.Bind(map);
                pause.Describe(map);
                ApplyVolumes();
                SaveSettings();
                break;
            case PauseChoice.MainMenu:
                clock.Reset();
                BackToMainMenu();
                break;
            case PauseChoice.SaveReplay:
                var line = recording?.SaveReplay(services.Folders.DataFolder) ?? "No replay is kept of this run";
                toast.Show(line, Raylib.GetTime(), seconds: 6);
                break;
        }
    }

    /// <summary>
    /// The game's own back operation, as its end-of-run menus call it: a host call through the
    /// session, so a recording of a run left this way plays back exactly.
    /// </summary>
    private void BackToMainMenu()
    {
        if (!session.Apply(InputEvent.Call(HostCalls.Back)))
            log.Write("Not in a run; cannot go back to the main menu from here");
    }

    private void SaveScreenshot()
    {
        var path = ScreenCapture.NextPath(services.Folders.PicturesFolder, DateTime.Now);
        var line = ScreenCapture.SaveFrame(path, out var problem)
            ? $"Screenshot saved to {path}"
            : $"Could not save the screenshot to {path} ({problem})";
        log.Write(line);
        toast.Show(line, Raylib.GetTime());
    }

    private void ApplyVolumes()
    {
        if (sound is null) return;
        sound.MusicVolume = settings.MusicVolume;
        sound.EffectsVolume = settings.EffectsVolume;
    }

    private void SaveSettings() => services.SaveSettings(settings);

    public void Dispose()
    {
        recording?.Dispose();
        services.SaveSettings(settings);
        backdrop.Dispose();
        pictures.Dispose();
        stillFrames.Dispose();
        scene.Dispose();
        view.Dispose();
        ui.Dispose();
        reader.Dispose();
        font.Dispose();
        sound?.Dispose();
        window.Dispose();
    }
}
