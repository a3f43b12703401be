using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Input;

/// <summary>
/// Input straight from the X server (XInput2 raw events on the root window, over a connection of
/// its own). It lets a resting loop sleep until the player moves, presses or clicks, instead of
/// sleeping out a whole slow frame first, and hands the left button's presses and releases to
/// <see cref="Clicks"/>, which keeps the clicks the window library misses. Null where there is no
/// X server or no XInput2 (Wayland, Windows).
/// </summary>
public sealed unsafe class X11RawInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    public const int RawKeyPress = 13;
    public const int RawKeyRelease = 14;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;
    public const int RawMotion = 17;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const short PollIn = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly int socket;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);

    private X11RawInput(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        socket = XConnectionNumber(display);
    }

    /// <summary>Opens its own connection to the display the window is on, or null with the reason.</summary>
    public static X11RawInput? Open(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "no X display";
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                problem = "the X display could not be opened";
                return null;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                problem = "the X server has no XInput2";
                return null;
            }
            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = (byte)(1 << (RawKeyPress - 8) | 1 << (RawKeyRelease - 8) | 1 << (RawButtonPress - 8));
            bits[2] = (byte)(1 << (RawButtonRelease - 16) | 1 << (RawMotion - 16));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = (IntPtr)bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
            return new X11RawInput(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 or libXi is missing";
            return null;
        }
    }

    /// <summary>The left-button clicks the server reported, read as the connection is (each frame and in the rest sleep).</summary>
    public RawClickCount Clicks { get; } = new();

    /// <summary>Reads what the server has sent so far into <see cref="Clicks"/>.</summary>
    public void Read() => Pump(default);

    /// <summary>
    /// Sleeps until <paramref name="timeout"/> has passed or an event that <paramref name="wake"/>
    /// takes arrives; true when woken early. Clicks that come in meanwhile are kept in <see cref="Clicks"/>.
    /// </summary>
    public bool WaitForInput(TimeSpan timeout, InputWake wake)
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            if (Pump(wake)) return true;
            var left = timeout - Stopwatch.GetElapsedTime(start);
            var milliseconds = (int)Math.Ceiling(left.TotalMilliseconds);
            if (milliseconds <= 0) return false;
            var fd = new PollFd { Fd = socket, Events = PollIn };
            // An interrupted or failed poll is only an early look at the queue.
            if (poll(&fd, 1, milliseconds) < 0) Thread.Sleep(Math.Min(milliseconds, 1));
        }
    }

    /// <summary>Whether a raw event of this type ends a resting loop's sleep.</summary>
    public static bool Wakes(int rawType, InputWake wake) => rawType switch
    {
        RawKeyPress or RawKeyRelease => wake.Keys,
        RawButtonPress or RawButtonRelease or RawMotion => wake.Pointer,
        _ => false,
    };

    // Reads what the server has sent; true when one of the events wakes.
    private bool Pump(InputWake wake)
    {
        var woken = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var p = (byte*)eventBuffer;
            if (*(int*)p != GenericEvent || *(int*)(p + CookieExtension) != opcode) continue;
            var type = *(int*)(p + CookieEvType);
            woken |= Wakes(type, wake);
            if (type is not (RawButtonPress or RawButtonRelease) || !XGetEventData(display, eventBuffer)) continue;
            var data = *(byte**)(p + CookieData);
            if (data is not null && *(int*)(data + RawDetail) == LeftButton) Clicks.Button(down: type == RawButtonPress);
            XFreeEventData(display, eventBuffer);
        }
        return woken;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);

    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, nuint count, int timeoutMilliseconds);
}
