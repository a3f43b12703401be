using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// The first words of the X11 protocol on a connected socket: the connection setup (with the
/// user's cookie from the Xauthority file) and a query for the GLX extension. GLFW takes the whole
/// process down when the server refuses it or has no GLX, so the probe asks first, without Xlib.
/// </summary>
public static class X11Handshake
{
    private const string CookieName = "MIT-MAGIC-COOKIE-1";
    private const ushort FamilyLocal = 256;
    private const ushort FamilyWild = 65535;
    private const byte QueryExtension = 98;

    /// <summary>
    /// Null when the server accepts this client and offers GLX; else why not, in words for the user.
    /// <paramref name="answered"/> is false when the connection went before the server said either
    /// (a server resetting as its last client left): that tells nothing, and the result is null.
    /// </summary>
    public static string? Check(Socket socket, string display, int number, Func<string, string?> environment, out bool answered)
    {
        answered = false;
        try
        {
            socket.ReceiveTimeout = 10_000;
            socket.SendTimeout = 10_000;
            var (name, data) = Cookie(number, environment) ?? ([], []);
            socket.Send(SetupRequest(name, data));
            var head = Receive(socket, 8);
            var extra = Receive(socket, BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) * 4);
            answered = head[0] != 1;
            switch (head[0])
            {
                case 0:
                    var reason = Encoding.ASCII.GetString(extra, 0, Math.Min(head[1], extra.Length)).Trim();
                    return $"the X server on DISPLAY \"{display}\" refused the connection ({(reason.Length > 0 ? reason : "no reason given")})";
                case 2:
                    return $"the X server on DISPLAY \"{display}\" asks for an authentication this game cannot give";
            }
            socket.Send(QueryExtensionRequest("GLX"));
            var reply = Receive(socket, 32);
            answered = true;
            if (reply[0] != 1) return $"the X server on DISPLAY \"{display}\" did not answer whether it has GLX";
            return reply[8] == 1 ? null : $"the X server on DISPLAY \"{display}\" has no GLX extension, which OpenGL needs";
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            // Alive but slow to answer: no reason to refuse; the window waits for it as Xlib would.
            answered = true;
            return null;
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            return null;
        }
    }

    /// <summary>The cookie for local display <paramref name="number"/> from $XAUTHORITY (or ~/.Xauthority), if there is one.</summary>
    public static (byte[] Name, byte[] Data)? Cookie(int number, Func<string, string?> environment)
    {
        var path = environment("XAUTHORITY") is { Length: > 0 } set ? set
            : environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;
        if (path is null) return null;
        byte[] file;
        try
        {
            file = RegularFile.ReadAllBytes(path, 1 << 20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // Xlib would go without one too; the server then says whether it needs it
        }
        return FindCookie(file, HostName(), number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Xlib matches the whole host name; .NET's machine name stops at the first dot.
    private static string HostName()
    {
        try
        {
            return File.ReadAllText("/proc/sys/kernel/hostname").Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Environment.MachineName;
        }
    }

    /// <summary>The first entry of an Xauthority file for this host's display <paramref name="number"/>, as Xlib picks it.</summary>
    public static (byte[] Name, byte[] Data)? FindCookie(ReadOnlySpan<byte> file, string host, string number)
    {
        var at = 0;
        while (at + 2 <= file.Length)
        {
            var family = BinaryPrimitives.ReadUInt16BigEndian(file[at..]);
            at += 2;
            if (!Field(file, ref at, out var address) || !Field(file, ref at, out var display)
                || !Field(file, ref at, out var name) || !Field(file, ref at, out var data)) return null;
            var hostMatches = family == FamilyWild || (family == FamilyLocal && Encoding.ASCII.GetString(address) == host);
            var displayMatches = display.Length == 0 || Encoding.ASCII.GetString(display) == number;
            if (hostMatches && displayMatches && Encoding.ASCII.GetString(name) == CookieName) return (name, data);
        }
        return null;
    }

    private static bool Field(ReadOnlySpan<byte> file, ref int at, out byte[] value)
    {
        value = [];
        if (at + 2 > file.Length) return false;
        var length = BinaryPrimitives.ReadUInt16BigEndian(file[at..]);
        at += 2;
        if (at + length > file.Length) return false;
        value = file.Slice(at, length).ToArray();
        at += length;
        return true;
    }

    private static byte[] SetupRequest(byte[] name, byte[] data)
    {
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l'; // little-endian
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        return request;
    }

    private static byte[] QueryExtensionRequest(string extension)
    {
        var name = Encoding.ASCII.GetBytes(extension);
        var request = new byte[8 + Padded(name.Length)];
        request[0] = QueryExtension;
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), (ushort)(request.Length / 4));
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), (ushort)name.Length);
        name.CopyTo(request, 8);
        return request;
    }

    private static int Padded(int length) => (length + 3) & ~3;

    private static byte[] Receive(Socket socket, int count)
    {
        var buffer = new byte[count];
        var got = 0;
        while (got < count)
        {
            var n = socket.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0) throw new IOException("the connection closed");
            got += n;
        }
        return buffer;
    }
}
