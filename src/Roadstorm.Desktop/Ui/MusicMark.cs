using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The run's music button keeps the game's own label ("MUSIC ON / OFF"), which never says which it
/// is: a small ON or OFF tab beside it does.
/// </summary>
public static class MusicMark
{
    private static readonly Color On = new(46, 160, 80, 255);
    private static readonly Color Off = new(90, 96, 110, 255);

    /// <summary>Where the tab goes: left of the button, level with its middle.</summary>
    public static ScreenRect Place(ScreenRect button, float scale)
    {
        var w = 54 * scale;
        var h = 28 * scale;
        return new ScreenRect(button.X - w - 8 * scale, button.Y + (button.Height - h) / 2, w, h);
    }

    public static void Draw(GameRuntime runtime, HitRegions regions, TextPainter text, int width, int height)
    {
        if (runtime.Scenes.ActiveSceneIndex != GameScenes.Run || regions.ReachableRect(RunControls.MusicToggle) is not { } button) return;
        if (runtime.FindObjectOfType<AudioManager>() is not { } sounds) return;
        var scale = UiLayout.Scale(width, height);
        var tab = Place(button, scale);
        UiRenderer.DrawRounded(tab, tab.Height / 2, sounds.bgMusOn ? On : Off);
        text.Draw(sounds.bgMusOn ? "ON" : "OFF", tab, 17 * scale, TextAlign.Center, Color.White, shadow: false);
    }
}
