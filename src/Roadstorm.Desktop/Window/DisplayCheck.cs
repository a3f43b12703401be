using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// Tells, before any window call, whether there is a display to open a window on. The window draws
/// through GLFW's X11 back end, which crashes the process when it cannot start, so on Linux the X
/// display is opened once here first (see <see cref="ProbeX11"/>).
/// </summary>
public static class DisplayCheck
{
    public const int ExitCode = 2;

    /// <summary>Null when a window can be tried; otherwise the one line to show the user.</summary>
    /// <param name="probeX">Opens the named X display and says what went wrong, or null when it opened; no probe when null.</param>
    public static string? Problem(Func<string, string?> environment, Func<string, string?>? probeX = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return NoDisplayLine;
        if (probeX is null) return null;
        if (string.IsNullOrEmpty(x)) return Unusable("it draws through X11, and only WAYLAND_DISPLAY is set (XWayland would set DISPLAY)");
        return probeX(x) is { } why ? Unusable(why) : null;
    }

    public const string NoDisplayLine =
        "Roadstorm needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, under a virtual display (xvfb-run -a Roadstorm.Desktop), or with --headless.";

    /// <summary>The same advice as <see cref="NoDisplayLine"/> for a display that is named but cannot be used.</summary>
    public static string Unusable(string why) =>
        $"Roadstorm needs a display: {why}. " +
        "Start it from a desktop session, under a virtual display (xvfb-run -a Roadstorm.Desktop), or with --headless.";

    public const string NoWindowLine =
        "Roadstorm could not open its window (OpenGL 3.3 is needed; on a machine without a GPU install Mesa, " +
        "for example libgl1-mesa-dri, or run it under xvfb-run -a).";

    /// <summary>Opens and closes the X display <paramref name="name"/>; null when that worked, else why not.</summary>
    public static string? ProbeX11(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return $"no X server answers on DISPLAY \"{name}\"";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
