using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// Shows part of the frame drawn so far without swapping buffers (GLX_MESA_copy_sub_buffer, which
/// Mesa's software drivers offer): the back buffer keeps the whole picture, so the next frame need
/// only redraw what changed. Used only where it is offered; a frame shown this way ends as raylib's
/// own end of frame would, apart from the swap.
/// </summary>
public sealed unsafe class SubBufferPresent
{
    private const string Gl = "libGL.so.1";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;

    private SubBufferPresent(nint display, nint drawable, nint copySubBuffer)
    {
        this.display = display;
        this.drawable = drawable;
        this.copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
    }

    /// <summary>The presenter for the window's current GLX context, or null where the extension is missing (or GLX is not in use).</summary>
    public static SubBufferPresent? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = glXQueryExtensionsString(display, XDefaultScreen(display));
            if (extensions == 0 || !Lists(Marshal.PtrToStringUTF8(extensions), Extension)) return null;
            nint function;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8) function = glXGetProcAddressARB(name);
            return function == 0 ? null : new SubBufferPresent(display, drawable, function);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // A space-separated list of extension names.
    private static bool Lists(string? extensions, string extension) =>
        extensions is not null && extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(extension);

    /// <summary>Draws what is batched, shows <paramref name="rect"/> of the window (nothing when empty) and reads the input.</summary>
    public void Present(Rendering.PixelRect rect, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // GLX counts rows from the bottom.
        if (!rect.IsEmpty) copySubBuffer(display, drawable, rect.X, windowHeight - rect.Bottom, rect.Width, rect.Height);
        Raylib.PollInputEvents();
    }

    [DllImport(Gl)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern nint glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(Gl)] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
}
