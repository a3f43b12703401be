using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;
using Roadstorm.Desktop.Window;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The keys the host answers itself, before the game sees the frame: fullscreen, screenshot,
/// pause and back (and the pause on focus loss), and what the pause menu and the settings screen do.
/// </summary>
internal sealed class HostKeys(DesktopParts parts)
{
    private bool wasFocused;

    /// <summary>Reads this frame's host keys; <paramref name="saveShot"/> asks the drawing for a screenshot of the frame.</summary>
    public void Handle(out bool saveShot)
    {
        var frame = parts.Frame;
        var pause = parts.Pause;
        var map = parts.Input.Map;
        var alt = frame.IsHeld(InputBinding.Key(KeyboardKey.LeftAlt)) || frame.IsHeld(InputBinding.Key(KeyboardKey.RightAlt));
        var altEnter = alt && (frame.WentDown(InputBinding.Key(KeyboardKey.Enter)) || frame.WentDown(InputBinding.Key(KeyboardKey.KpEnter)));
        // A key pressed for the controls' rebinding is only that; the screen takes its own Esc.
        var screen = parts.SettingsScreen;
        var capturing = screen.IsCapturing;
        if (!capturing && (map.WentDown(InputAction.Fullscreen, frame) || altEnter)) parts.Window.ToggleFullscreen();
        saveShot = !capturing && map.WentDown(InputAction.Screenshot, frame);

        if (parts.Theatre.TakesFrame)
        {
            if (map.WentDown(InputAction.Back, frame)) parts.Theatre.Back();
            else if (map.WentDown(InputAction.Pause, frame)) parts.Theatre.PauseKey();
            wasFocused = parts.Window.IsFocused;
            return;
        }
        var focused = parts.Window.IsFocused;
        if (parts.Settings.PauseOnFocusLoss && parts.Driver.PlayerPlays && wasFocused && !focused && !pause.IsOpen && PauseRule.MayOpen(parts.Runtime)) OpenPause();
        wasFocused = focused;

        if (capturing || !map.WentDown(InputAction.Pause, frame) && !map.WentDown(InputAction.Back, frame)) return;
        if (parts.Driver.IsReplay)
        {
            // The player's keys play no part in a replay: Esc only ends watching it.
            parts.App.Quit();
            return;
        }
        if (screen.IsOpen)
        {
            screen.Back();
            return;
        }
        if (pause.IsOpen)
        {
            pause.Back();
            parts.Clock.Reset();
            return;
        }
        var back = BackControls.Find(parts.Session, parts.InRun);
        var endPanel = parts.Input.EndPanel;
        if (back is not null) parts.Session.Tap(back);
        // On a guest's own main menu (the daily challenge's, a race of a replay) Esc leaves it.
        else if (parts.Guest is { } guest && !parts.InRun) guest.Unseat(parts);
        // An end-of-run menu is already a stop: the pause menu never opens over it, and Esc leaves
        // for the main menu (once the panel has come in, as for any press).
        else if (endPanel.Up) { if (!endPanel.Arriving) BackToMainMenu(); }
        else if (PauseRule.MayOpen(parts.Runtime)) OpenPause();
    }

    /// <param name="notice">Why the run stopped, when it was not the player.</param>
    public void OpenPause(string notice = "")
    {
        // The autopilot keeps its own pedals; only the player's are let go of.
        if (parts.Driver.PlayerPlays) parts.Input.ReleaseAll(parts.Session);
        parts.Pause.Open(notice);
    }

    /// <summary>Draws the pause menu and the settings screen (when open) and carries out what the player chose on them this frame.</summary>
    public void DrawPause(int width, int height)
    {
        var screen = parts.SettingsScreen;
        HandlePauseChoice(parts.Pause.Draw(width, height, parts.Frame, takesInput: !screen.IsOpen));
        var settings = parts.Settings;
        if (!screen.Draw(width, height, ref settings, parts.Frame, parts.Input.Map, parts.Devices.Family, parts.Devices.Device)) return;
        var before = parts.Settings;
        parts.Settings = settings;
        SettingsChanges.Apply(parts, before);
    }

    private void HandlePauseChoice(PauseChoice choice)
    {
        switch (choice)
        {
            case PauseChoice.Resume:
                parts.Clock.Reset();
                break;
            case PauseChoice.OpenSettings:
                parts.SettingsScreen.Open();
                break;
            case PauseChoice.MainMenu:
                parts.Clock.Reset();
                BackToMainMenu();
                break;
            case PauseChoice.SaveReplay:
                var line = parts.Guest?.SaveReplay(parts.Services.Folders.DataFolder) ?? parts.Recording?.SaveReplay(parts.Services.Folders.DataFolder) ?? "No replay is kept of this run";
                parts.Toast.Show(line, Raylib.GetTime(), seconds: 6);
                break;
        }
    }

    /// <summary>
    /// The game's own back operation, as its end-of-run menus call it: a host call through the
    /// session, so a recording of a run left this way plays back exactly.
    /// </summary>
    private void BackToMainMenu()
    {
        if (!parts.Session.Apply(InputEvent.Call(HostCalls.Back)))
            parts.Log.Write("Not in a run; cannot go back to the main menu from here");
    }

    /// <summary>The screenshot key's picture: the frame as drawn so far, into the pictures folder.</summary>
    public void SaveScreenshot()
    {
        var path = ScreenCapture.NextPath(parts.Services.Folders.PicturesFolder, DateTime.Now);
        var line = ScreenCapture.SaveFrame(path, out var problem)
            ? $"Screenshot saved to {path}"
            : $"Could not save the screenshot to {path} ({problem})";
        parts.Log.Write(line);
        if (line.StartsWith("Screenshot saved", StringComparison.Ordinal)) parts.Log.Write(FrameDrawing.SmallestTextLine(parts.Ui.Text));
        parts.Toast.Show(line, Raylib.GetTime());
    }
}
