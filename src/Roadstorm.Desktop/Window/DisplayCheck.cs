namespace Roadstorm.Desktop.Window;

/// <summary>Tells, before any window call, whether there is a display to open a window on.</summary>
public static class DisplayCheck
{
    public const int ExitCode = 2;

    /// <summary>Null when a window can be tried; otherwise the one line to show the user.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return NoDisplayLine;
    }

    public const string NoDisplayLine =
        "Roadstorm needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, under a virtual display (xvfb-run -a Roadstorm.Desktop), or with --headless.";

    public const string NoWindowLine =
        "Roadstorm could not open its window (OpenGL 3.3 is needed; on a machine without a GPU install Mesa, " +
        "for example libgl1-mesa-dri, or run it under xvfb-run -a).";
}
