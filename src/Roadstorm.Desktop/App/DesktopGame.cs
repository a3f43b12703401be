using Raylib_cs;
using Roadstorm.Desktop.Audio;
using Roadstorm.Desktop.Cli;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The game in its window: input, as many fixed 60 Hz steps as real time asks for, then one draw
/// of the world, the interface and the host's overlays per displayed frame.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    // Controls that step back out of whatever is on top, in the order they are tried.
    private static readonly string[] MenuBackControls =
    [
        PlatformControls.AdClose, PlatformControls.RateLater, MenuControls.BackFromNotEnough,
        MenuControls.AllLevelsDoneOk, MenuControls.BackFromSelectCar,
    ];
    private static readonly string[] RunOverlayControls = [PlatformControls.AdClose, PlatformControls.RateLater];

    private readonly LaunchOptions options;
    private readonly GameServices services;
    private readonly EngineLog log;
    private readonly GameWindow window;
    private readonly RaylibAudioBackend? sound;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly Font font;
    private readonly bool ownsFont;
    private readonly InputMapper input;
    private readonly PauseMenu pause;
    private readonly Toast toast;
    private readonly DesktopAppServices app;
    private readonly FixedStepClock clock = new();
    private readonly GameSession session;
    private readonly AttractMode attract = new();
    private readonly FrameMeasurement? measurement;
    private DesktopSettings settings;
    private long simulatedFrames;
    private bool wasFocused;

    private DesktopGame(LaunchOptions options, GameServices services, GameWindow window, FrameMeasurement? measurement)
    {
        this.measurement = measurement;
        this.options = options;
        this.services = services;
        this.window = window;
        log = services.HostLog;
        settings = services.Settings;

        IAudioBackend audio = new SilentAudioBackend();
        if (!options.Mute) audio = RaylibAudioBackend.Open(log, out sound);
        ApplyVolumes();

        scene = new SceneRenderer();
        if (!scene.IsValid) log.Write("The world shader did not compile; the 3D view may stay empty");
        (font, ownsFont) = FontLibrary.Load(settings.FontPath, log);
        ui = new UiRenderer(font);
        input = new InputMapper(settings.Keys);
        pause = new PauseMenu(ui.Text, input);
        toast = new Toast(ui.Text);
        app = new DesktopAppServices(log);

        var seed = SessionFactory.SeedFor(options);
        session = SessionFactory.Start(services, options, audio, app, seed);
        log.Write($"Roadstorm started: {window.Width}x{window.Height} window, seed {seed}, data in {services.Folders.DataFolder}");
    }

    public static int Run(LaunchOptions options, GameServices services)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            Console.Error.WriteLine(problem);
            services.HostLog.Write(problem);
            return DisplayCheck.ExitCode;
        }
        var s = services.Settings;
        var window = GameWindow.Open(options.Width ?? s.WindowWidth, options.Height ?? s.WindowHeight, s.VSync && options.Measurement is null, s.Fullscreen && !options.Windowed);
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
        using var game = new DesktopGame(options, services, window, measurement);
        game.Loop();
        return 0;
    }

    private GameRuntime Runtime => session.Runtime;

    /// <summary>What is on screen: the attract demo while it plays, else the player's game.</summary>
    private GameRuntime Shown => attract.Demo?.Runtime ?? session.Runtime;
    private bool InRun => Runtime.Scenes.ActiveSceneIndex == GameScenes.Run;

    private void Loop()
    {
        while (true)
        {
            measurement?.FrameStart();
            var quitting = measurement?.Done == true || window.CloseRequested || app.QuitRequested || options.Frames is { } limit && simulatedFrames >= limit;
            var saveShot = false;
            if (!quitting)
            {
                HandleHostKeys(out saveShot);
                if (!pause.IsOpen) Simulate(measurement?.FrameSeconds(Raylib.GetFrameTime()) ?? Raylib.GetFrameTime());
            }
            if (options.Frames is { } n && simulatedFrames >= n) quitting = true;
            sound?.Update(pause.IsOpen || SoundPauseSeam.OverlayPausesSound(Runtime));
            Draw(quitting, saveShot);
            measurement?.FrameEnd();
            if (quitting) break;
        }
        log.Write($"Roadstorm closed after {simulatedFrames} frames");
    }

    private void Simulate(float seconds)
    {
        if (ActivityWatch.AnyInput(input.Gamepad)) attract.NoteInput();
        var steps = clock.Advance(seconds);
        if (steps == 0) return;
        if (!attract.Active) input.Update(Runtime, ui.Regions, seconds, settings.TiltSensitivity);
        for (var i = 0; i < steps; i++)
        {
            if (attract.Active)
            {
                attract.StepDemo();
            }
            else
            {
                measurement?.BeforeStep(session);
                session.Step();
                attract.Watch(session);
            }
            simulatedFrames++;
            if (options.Frames is { } limit && simulatedFrames >= limit) break;
        }
    }

    private void HandleHostKeys(out bool saveShot)
    {
        window.HandleFullscreenKeys();
        saveShot = input.Screenshot.Pressed();

        var focused = window.IsFocused;
        if (settings.PauseOnFocusLoss && wasFocused && !focused && InRun && !pause.IsOpen) OpenPause();
        wasFocused = focused;

        if (!input.Pause.Pressed() && !input.PadPressed(GamepadButton.MiddleRight)) return;
        if (pause.IsOpen)
        {
            if (pause.Back() == PauseChoice.SettingsChanged) SaveSettings();
            else clock.Reset();
            return;
        }
        var back = ControlFinder.FirstVisible(Runtime, InRun ? RunOverlayControls : MenuBackControls);
        if (back is not null) Runtime.QueueButton(back, ButtonEvent.Tap);
        else if (InRun) OpenPause();
    }

    private void OpenPause()
    {
        input.ReleaseAll(Runtime);
        pause.Open();
    }

    private void Draw(bool finalFrame, bool saveShot)
    {
        var width = window.Width;
        var height = window.Height;
        Raylib.BeginDrawing();
        var shown = Shown;
        scene.Draw(shown, width, height);
        var pointer = pause.IsOpen || attract.Active ? new Vector2(-1, -1) : Raylib.GetMousePosition();
        ui.Draw(shown, width, height, pointer, input.MouseHeld);
        if (attract.Active) DrawDemoBanner(width, height);
        var choice = pause.Draw(width, height, ref settings);
        HandlePauseChoice(choice);
        toast.Draw(width, height, Raylib.GetTime());
        if (saveShot) SaveScreenshot();
        if (finalFrame && options.Screenshot is { } path)
        {
            if (ScreenCapture.SaveFrame(path, out var problem)) log.Write($"Screenshot saved to {Path.GetFullPath(path)}");
            else log.Write($"Could not save the screenshot to {path} ({problem})");
        }
        Raylib.EndDrawing();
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
                ApplyVolumes();
                SaveSettings();
                break;
            case PauseChoice.MainMenu:
                clock.Reset();
                BackToMainMenu();
                break;
        }
    }

    /// <summary>The game's own back operation, as its back buttons call it.</summary>
    private void BackToMainMenu()
    {
        var handler = Runtime.FindObjectOfType<ButtonsHandler>();
        if (handler is null)
        {
            log.Write("No ButtonsHandler in this scene; cannot go back to the main menu");
            return;
        }
        try
        {
            handler.BackButton();
        }
        catch (Exception e)
        {
            log.Write($"error in ButtonsHandler.BackButton: {e.GetType().Name}: {e.Message}");
        }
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
        services.SaveSettings(settings);
        scene.Dispose();
        ui.Dispose();
        if (ownsFont) Raylib.UnloadFont(font);
        sound?.Dispose();
        window.Dispose();
    }
}
