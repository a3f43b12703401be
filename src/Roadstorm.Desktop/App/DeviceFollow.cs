using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.App;

/// <summary>
/// Once a frame, after the input was read: the device in use (the cursor hides while keys or a pad
/// play), a pad pulled out during a run (the run pauses with a line saying so; one plugged back in
/// takes the menu over), and the window's size, place and fullscreen, written to the settings
/// once they have stayed the same for a moment.
/// </summary>
internal sealed class DeviceFollow(DesktopParts parts, HostKeys keys)
{
    public const string PadLostLine = "The gamepad was disconnected: plug it back in to go on";
    private const double SettleSeconds = 0.6;

    private double windowChangedAt = -1;

    public void Frame()
    {
        var devices = parts.Devices;
        devices.Update(parts.Frame, parts.Reader.PadName);
        parts.Window.ShowCursor(!devices.HidesCursor || parts.Driver.IsReplay);
        parts.Pause.Device = devices.Device;
        parts.Pause.Family = devices.Family;
        parts.PromptTexts.Follow(parts.Input.Map, devices.Device, devices.Family);
        parts.Ui.HideTouchButtons = !devices.ShowsTouchButtons;
        if (devices.PadLost && parts.InRun && parts.Driver.PlayerPlays && !parts.Pause.IsOpen && PauseRule.MayOpen(parts.Runtime))
        {
            parts.Log.Write(PadLostLine);
            keys.OpenPause(PadLostLine);
        }
        if (devices.PadFound && parts.Pause.IsOpen && parts.Pause.Notice == PadLostLine)
            parts.Pause.Notice = $"Gamepad connected: {InputNames.ForAction(parts.Input.Map, InputAction.Confirm, InputDevice.Pad, devices.Family, most: 1)} resumes";
        Remember();
    }

    private void Remember()
    {
        if (parts.Window.Remember(parts.Settings) is { } moved)
        {
            parts.Settings = moved;
            windowChangedAt = Raylib.GetTime();
        }
        // A drag of the window's edge changes it every frame: written once it rests.
        if (windowChangedAt >= 0 && Raylib.GetTime() - windowChangedAt >= SettleSeconds)
        {
            windowChangedAt = -1;
            parts.SaveSettings();
        }
    }
}
