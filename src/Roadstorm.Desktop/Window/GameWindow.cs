using Raylib_cs;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// The game's window: resizable, optionally vsynced, with a minimum size, and the borderless
/// fullscreen toggle (which leaves the monitor's mode alone). It opens where it was last, held to a
/// monitor that exists, and tells the host when the player resized, moved or switched it so the
/// next launch opens the same way. The window itself is never multisampled: asking for it slows
/// its opening, and whether the 3D view is multisampled is only known once the renderer can be
/// named (see Rendering.WorldView).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Roadstorm";

    /// <summary>raylib's messages that reach the terminal: warnings and errors only.</summary>
    public const TraceLogLevel TraceLevel = TraceLogLevel.Warning;

    // What the window was at the last look, to tell the player's changes from none.
    private WindowSettings seen;

    private GameWindow(WindowSettings opened) => seen = opened;

    public static GameWindow? Open(int width, int height, bool vsync, bool fullscreen, WindowPosition? position = null)
    {
        Raylib.SetTraceLogLevel(TraceLevel);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        width = Math.Max(width, DesktopSettings.MinWidth);
        height = Math.Max(height, DesktopSettings.MinHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        WindowIcon.Set();
        // Esc belongs to the game (pause and back), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (WindowPlacement.Clamp(position, width, height, Monitors()) is { } place) Raylib.SetWindowPosition(place.X, place.Y);
        var window = new GameWindow(new WindowSettings(width, height, false, vsync, Corner()));
        if (fullscreen) window.ToggleFullscreen();
        window.seen = window.seen with { Fullscreen = window.IsFullscreen };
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
        seen = seen with { Width = Width, Height = Height };
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>Switches between the window and borderless fullscreen (F11 or Alt+Enter by default).</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Hides or shows the mouse cursor over the window (hidden while keys or a pad play).</summary>
    public void ShowCursor(bool shown)
    {
        if (shown == !Raylib.IsCursorHidden()) return;
        if (shown) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    public bool CursorHidden => Raylib.IsCursorHidden();

    /// <summary>
    /// The settings with the window as the player left it, when it changed since the last look: the
    /// windowed size and place (not taken while fullscreen, where they are the monitor's) and
    /// whether it is fullscreen. Null when nothing changed.
    /// </summary>
    public DesktopSettings? Remember(DesktopSettings settings)
    {
        var fullscreen = IsFullscreen;
        var now = fullscreen ? seen with { Fullscreen = true } : seen with { Width = Width, Height = Height, Fullscreen = false, Position = Corner() };
        if (now == seen) return null;
        // Only what changed is taken: a size given on the command line stays out of the file
        // when the player only moves the window.
        var changed = settings;
        if (now.Fullscreen != seen.Fullscreen) changed = changed with { Fullscreen = now.Fullscreen };
        if (now.Width != seen.Width || now.Height != seen.Height) changed = changed with { WindowWidth = now.Width, WindowHeight = now.Height };
        if (now.Position != seen.Position) changed = changed with { WindowPosition = now.Position };
        seen = now;
        return changed;
    }

    private static WindowPosition Corner()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPosition((int)p.X, (int)p.Y);
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    public void Dispose() => Raylib.CloseWindow();
}
