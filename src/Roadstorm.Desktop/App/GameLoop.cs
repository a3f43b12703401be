using Raylib_cs;
using Roadstorm.Desktop.Audio;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The window's frame loop: input, as many fixed 60 Hz steps as real time asks for, sound, one
/// draw, then the rest between frames; until the window, a signal, the game or the launch's frame
/// count ends it.
/// </summary>
internal sealed class GameLoop(DesktopParts parts, HostKeys keys, FrameDrawing drawing, DeviceFollow devices)
{
    private long simulatedFrames;
    private bool replayOverShown;

    public void Run(CloseSignals signals)
    {
        var options = parts.Options;
        var pacing = parts.Pacing;
        var bench = parts.Bench;
        var driver = parts.Driver;
        var frame = parts.Frame;
        while (true)
        {
            pacing.FrameStart();
            bench?.FrameStart();
            var quitting = bench?.Done == true || signals.Requested || parts.Window.CloseRequested || parts.App.QuitRequested || options.Frames is { } limit && simulatedFrames >= limit
                || driver.Problem is not null || (driver.Ended && options.Frames is not null);
            var saveShot = false;
            if (!quitting)
            {
                frame.BeginFrame();
                parts.Reader.Read(frame);
                devices.Frame();
                keys.Handle(out saveShot);
                if (parts.Theatre.TakesFrame) parts.Theatre.Simulate((float)pacing.FrameSeconds);
                else if (!parts.Pause.IsOpen) Simulate(bench?.FrameSeconds((float)pacing.FrameSeconds) ?? (float)pacing.FrameSeconds);
            }
            if (options.Frames is { } n && simulatedFrames >= n) quitting = true;
            parts.Sound?.Update(parts.Pause.IsOpen || parts.Theatre.TakesFrame || SoundPauseSeam.OverlayPausesSound(parts.Runtime));
            parts.FeelSound?.Update(parts.Feedback.Feel.TakeCues());
            parts.Services.ShowStoreNotices(parts.ShowNotice);
            drawing.Draw(quitting, saveShot);
            bench?.FrameEnd(parts.Session, parts.View.Scale);
            if (quitting) break;
            parts.Rest.Frame(pacing.FrameSeconds, ActivityWatch.AnyInput(frame), drawing.ShowsStill);
            pacing.FrameEnd(paced: bench?.Paced ?? true, resting: parts.Rest.Resting, padConnected: parts.Reader.Gamepad >= 0);
            // A resting screen is shown at the rest rate on purpose: its frames say nothing of whether the display's rate holds.
            if (!parts.Rest.Resting) parts.View.FrameShown(pacing.BusySeconds, pacing.BudgetSeconds);
        }
        if (signals.CloseLine is { } line) parts.Log.Write(line);
        parts.Log.Write($"Roadstorm closed after {simulatedFrames} frames");
    }

    private void Simulate(float seconds)
    {
        var session = parts.Session;
        var driver = parts.Driver;
        var attract = parts.Attract;
        var frame = parts.Frame;
        // The attract demo belongs to an idle player: not while the autopilot or a replay plays.
        var player = driver.PlayerPlays;
        // The input that ends the demo only ends it: the controls last drawn were the demo's.
        var demoShown = attract.Active;
        // A player in the settings screen is not idle, however long a choice takes.
        if (player && (ActivityWatch.AnyInput(frame) || parts.SettingsScreen.IsOpen)) attract.NoteInput();
        // Input is read every displayed frame, stepped or not, as the frame's events: a frame
        // without a simulation step must not lose a press or a release.
        // The settings screen over the main menu takes the keys; the menu behind it goes on.
        if (player && !demoShown && !parts.SettingsScreen.IsOpen) parts.Input.Update(session, frame, parts.Ui.Regions, seconds, parts.Settings.TiltSensitivity);
        var steps = parts.Clock.Advance(seconds);
        if (steps == 0) return;
        for (var i = 0; i < steps; i++)
        {
            parts.Bench?.BeforeStep(session, attract);
            if (attract.Active)
            {
                attract.StepDemo();
            }
            else
            {
                if (parts.Guest is { } guest) guest.Step();
                else if (!driver.Step()) break;
                parts.Feedback.AfterStep(session);
                parts.RaceHud.AfterStep(session);
                if (player && parts.Guest is null) attract.Watch(session);
            }
            parts.Scene.Motion.Capture(parts.Shown);
            simulatedFrames++;
            if (parts.Options.Frames is { } limit && simulatedFrames >= limit) break;
        }
        if (parts.Guest is { Over: true } over) over.Unseat(parts);
        if (driver.Ended && !replayOverShown && driver.Problem is null)
        {
            replayOverShown = true;
            parts.Log.Write($"Replay over after {session.Frame} frames");
            parts.Toast.Show("Replay over  ·  Esc closes the window", Raylib.GetTime(), seconds: double.PositiveInfinity);
        }
    }
}
