/*
 * Copies a rectangle of an X display's root window into an array of pixels, row by row from the
 * top left. Take opens its own connection, asks Xlib for the image and closes the connection even
 * when a step throws. Images with 32 bits per pixel are copied a row at a time straight from
 * memory; other formats go through XGetPixel, one call per pixel.
 */
using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Tests;

/// <summary>What an X display shows in a rectangle of its screen (the front buffer, as a person sees it), as 0xRRGGBB pixels.</summary>
public static class ScreenGrab
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    // Offsets in the 64-bit layout of XImage.
    private const int DataOffset = 16, BytesPerLineOffset = 44, BitsPerPixelOffset = 48;

    /// <summary>
    /// The rectangle must lie within the screen: X answers a request beyond it with an error, and
    /// Xlib's default handler for that ends the process.
    /// </summary>
    public static uint[] Take(string display, int x, int y, int width, int height)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            // The mask with all bits set asks for all colour planes.
            var image = XGetImage(connection, XDefaultRootWindow(connection), x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == 0) throw new InvalidOperationException("XGetImage gave nothing");
            var pixels = new uint[width * height];
            var data = Marshal.ReadIntPtr(image, DataOffset);
            var stride = Marshal.ReadInt32(image, BytesPerLineOffset);
            if (Marshal.ReadInt32(image, BitsPerPixelOffset) == 32 && data != 0)
            {
                // 24-bit colour in 32-bit words, blue first: read the rows as they are.
                var row = new int[width];
                for (var r = 0; r < height; r++)
                {
                    // Rows can be padded, so a row starts at r * stride and not at r * width * 4.
                    Marshal.Copy(data + r * stride, row, 0, width);
                    // The top byte carries no colour and is masked off: bytes 10 20 30 FF read as
                    // 0xFF302010 and give 0x302010.
                    for (var c = 0; c < width; c++) pixels[r * width + c] = (uint)row[c] & 0xFFFFFF;
                }
            }
            else
            {
                for (var r = 0; r < height; r++)
                    for (var c = 0; c < width; c++)
                        pixels[r * width + c] = (uint)(XGetPixel(image, c, r) & 0xFFFFFF);
            }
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
