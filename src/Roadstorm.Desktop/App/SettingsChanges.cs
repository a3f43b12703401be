using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Rendering;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.App;

/// <summary>
/// What a change on the settings screen does at once: the window, vsync, the view's render scale,
/// the frame cap, the volumes, the bindings, the text size and the ghost follow the new settings,
/// and the file is written. Adverts are the game's from its start: that change waits for the next launch.
/// </summary>
internal static class SettingsChanges
{
    public static void Apply(DesktopParts parts, DesktopSettings before)
    {
        var now = parts.Settings;
        if (now.Fullscreen != parts.Window.IsFullscreen) parts.Window.ToggleFullscreen();
        if (now.VSync != before.VSync)
        {
            if (now.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (now.RenderScale != before.RenderScale)
        {
            parts.View.Dispose();
            parts.View = WorldView.Open(now, parts.Log);
        }
        parts.Pacing.MaxFps = now.MaxFps;
        parts.ApplyVolumes();
        if (!now.Keys.SameAs(before.Keys) || !now.Pad.SameAs(before.Pad))
        {
            var map = ActionMap.From(now);
            parts.Input.Bind(map);
            parts.Pause.Describe(map);
        }
        parts.Ui.Text.TextScale = now.TextScale;
        if (parts.Feedback.Ghost is { } ghost) ghost.Show = now.Ghost;
        parts.Feedback.Feel.PlayerShake = now.ScreenShake;
        parts.Feedback.Feel.PlayerFlashes = now.Flashes;
        parts.SaveSettings();
    }
}
