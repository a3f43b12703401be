using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.Tests;

/// <summary>The mouse cursor an X display shows where the pointer is, read through the XFixes extension.</summary>
public static class CursorImage
{
    private const string X11 = "libX11.so.6";
    private const string Fixes = "libXfixes.so.3";
    // Offsets in the 64-bit layout of XFixesCursorImage.
    private const int WidthOffset = 4, HeightOffset = 6, PixelsOffset = 24;

    /// <summary>Whether any pixel of the cursor shown now can be seen (a hidden cursor is all clear); null when the display cannot say.</summary>
    public static bool? Visible(string display)
    {
        var connection = XOpenDisplay(display);
        if (connection == 0) return null;
        try
        {
            var image = XFixesGetCursorImage(connection);
            if (image == 0) return null;
            try
            {
                var count = Marshal.ReadInt16(image, WidthOffset) * Marshal.ReadInt16(image, HeightOffset);
                var pixels = Marshal.ReadIntPtr(image, PixelsOffset);
                // One unsigned long per pixel, ARGB in its low 32 bits.
                for (var i = 0; i < count; i++)
                    if ((Marshal.ReadInt64(pixels, i * 8) >> 24 & 0xFF) != 0) return true;
                return false;
            }
            finally
            {
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(Fixes)] private static extern nint XFixesGetCursorImage(nint display);
}
