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
    /// is made and closed. Xlib itself is left alone, since GLFW wants to be the first to call it.
    /// Null when a server answered, else why not.
    /// </summary>
    public static string? ProbeX11(string name)
    {
        var problem = ProbeX11(name, out var connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// <see cref="ProbeX11(string)"/> that hands back the open connection when a server answered. Kept
    /// open until the window has its own, it spares the window a server reset: an X server started
    /// without -noreset (Xvfb, xvfb-run) resets itself when its last client leaves, and the window
    /// would wait for that.
    /// </summary>
    public static string? ProbeX11(string name, out IDisposable? connection)
    {
        connection = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        NativeLibrary.Free(x11);
        var colon = name.LastIndexOf(':');
        var numberText = colon < 0 ? "" : name[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return $"DISPLAY \"{name}\" is not a display name";
        var host = name[..colon];
        if (host.StartsWith("unix/", StringComparison.Ordinal)) host = "";
        var local = host is "" or "unix";
        connection = local
            ? Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}")) ?? Connect(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"))
            : ConnectTcp(host, 6000 + number);
        return connection is not null ? null : $"no X server answers on DISPLAY \"{name}\"";
    }

    /// <summary>
    /// On a local connection <see cref="ProbeX11(string, out IDisposable?)"/> made: whether the server
    /// takes this client (its cookie) and offers GLX, as GLFW needs both and crashes without them.
    /// Null when it does, or when the connection is not one this can ask on (a TCP display).
    /// </summary>
    /// <remarks>
    /// A connection dropped before the server said anything (an Xvfb resetting as its last client
    /// left) is made again, a few times; when none gets an answer the window is tried all the same.
    /// <paramref name="connection"/> is then the connection that answered, or the last one made.
    /// </remarks>
    public static string? AcceptsWindows(string name, ref IDisposable? connection, Func<string, string?> environment)
    {
        var colon = name.LastIndexOf(':');
        var number = int.Parse(name[(colon + 1)..].Split('.')[0], System.Globalization.CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            if (connection is not Socket { AddressFamily: AddressFamily.Unix } socket) return null;
            var problem = X11Handshake.Check(socket, name, number, environment, out var answered);
            if (answered) return problem;
            connection.Dispose();
            connection = null;
            Thread.Sleep(200);
            if (ProbeX11(name, out connection) is not null) return null;
        }
        return null;
    }

    private static Socket? Connect(System.Net.EndPoint endPoint)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
            return socket;
        }
        catch (Exception)
        {
            socket.Dispose();
            return null;
        }
    }

    private static TcpClient? ConnectTcp(string host, int port)
    {
        var client = new TcpClient();
        try
        {
            if (client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(3)) && client.Connected) return client;
        }
        catch (Exception)
        {
        }
        client.Dispose();
        return null;
    }
}
