using Raylib_cs;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// The game's window: resizable, optionally vsynced, with a minimum size, and the borderless
/// fullscreen toggle (which leaves the monitor's mode alone). The window itself is never
/// multisampled: asking for it slows its opening, and whether the 3D view is multisampled is only
/// known once the renderer can be named (see Rendering.WorldView).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Roadstorm";

    /// <summary>raylib's messages that reach the terminal: warnings and errors only.</summary>
    public const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    private GameWindow() { }

    public static GameWindow? Open(int width, int height, bool vsync, bool fullscreen)
    {
        Raylib.SetTraceLogLevel(TraceLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(width, DesktopSettings.MinWidth), Math.Max(height, DesktopSettings.MinHeight), Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        WindowIcon.Set();
        // Esc belongs to the game (pause and back), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        var window = new GameWindow();
        if (fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// The full settings read after the window opened may size it differently from the quick read
    /// before (a value written in a form only the TOML reader takes): the window then follows them.
    /// </summary>
    public void Follow(WindowSettings opened, WindowSettings full, bool sizeFromSettings)
    {
        if (!sizeFromSettings || IsFullscreen || (opened.Width == full.Width && opened.Height == full.Height)) return;
        Raylib.SetWindowSize(Math.Max(full.Width, DesktopSettings.MinWidth), Math.Max(full.Height, DesktopSettings.MinHeight));
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Switches between the window and borderless fullscreen (F11 or Alt+Enter by default).</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose() => Raylib.CloseWindow();
}
