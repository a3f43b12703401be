using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// Tells, before any window call, whether there is a display to open a window on. The window draws
/// through GLFW's X11 back end, which crashes the process when it cannot start, so on Linux the X
/// server is looked for here first (see <see cref="ProbeX11"/>).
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

    /// <summary>
    /// Whether an X server listens for the display <paramref name="name"/>: a connection to its socket
    /// is made and closed. Xlib itself is left alone, since GLFW wants to be the first to call it. A
    /// local socket is tried through libc directly, which keeps the managed socket classes (slow to
    /// load this early) out of the start-up.
    /// Null when a server answered, else why not.
    /// </summary>
    public static string? ProbeX11(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        NativeLibrary.Free(x11);
        var colon = name.LastIndexOf(':');
        var numberText = colon < 0 ? "" : name[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return $"DISPLAY \"{name}\" is not a display name";
        var host = name[..colon];
        if (host.StartsWith("unix/", StringComparison.Ordinal)) host = "";
        var local = host is "" or "unix";
        var answered = local
            ? AnswersLocal($"/tmp/.X11-unix/X{number}", abstractName: false) || AnswersLocal($"/tmp/.X11-unix/X{number}", abstractName: true)
            : AnswersTcp(host, 6000 + number);
        return answered ? null : $"no X server answers on DISPLAY \"{name}\"";
    }

    private const int AfUnix = 1;
    private const int SockStream = 1;
    private const int SunPathLength = 108;

    // A connection to the Unix socket at path, or to the abstract name path (leading zero byte, no end zero).
    private static bool AnswersLocal(string path, bool abstractName)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path);
        var start = abstractName ? 1 : 0;
        if (start + bytes.Length >= SunPathLength) return false;
        var address = new byte[2 + SunPathLength];
        BitConverter.TryWriteBytes(address.AsSpan(0, 2), (ushort)AfUnix);
        bytes.CopyTo(address, 2 + start);
        var length = 2 + start + bytes.Length + (abstractName ? 0 : 1);
        try
        {
            var fd = socket(AfUnix, SockStream, 0);
            if (fd < 0) return false;
            var connected = connect(fd, address, (uint)length) == 0;
            _ = close(fd);
            return connected;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "socket")] private static extern int socket(int domain, int type, int protocol);
    [DllImport("libc", EntryPoint = "connect")] private static extern int connect(int fd, byte[] address, uint length);
    [DllImport("libc", EntryPoint = "close")] private static extern int close(int fd);

    private static bool AnswersTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(3)) && client.Connected;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
