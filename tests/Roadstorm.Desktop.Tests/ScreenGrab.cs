using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Tests;

/// <summary>What an X display shows in a rectangle of its screen (the front buffer, as a person sees it), as 0xRRGGBB pixels.</summary>
public static class ScreenGrab
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    public static uint[] Take(string display, int x, int y, int width, int height)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var image = XGetImage(connection, XDefaultRootWindow(connection), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == 0) throw new InvalidOperationException("XGetImage gave nothing");
            var pixels = new uint[width * height];
            for (var row = 0; row < height; row++)
                for (var column = 0; column < width; column++)
                    pixels[row * width + column] = (uint)(XGetPixel(image, column, row) & 0xFFFFFF);
            return pixels;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern ulong XGetPixel(nint image, int x, int y);
}
