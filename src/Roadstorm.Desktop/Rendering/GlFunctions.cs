using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The few OpenGL entry points raylib does not wrap (the renderer's name, multisampled renderbuffers,
/// a filtered blit). raylib's own loader keeps them as exported pointers, so they are taken from
/// there once its window has made a context current; a missing one reads as zero.
/// </summary>
public static unsafe class GlFunctions
{
    public const int Renderer = 0x1F01;
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400, Linear = 0x2601, Nearest = 0x2600;

    private static nint library;

    /// <summary>The entry point's address, or zero when this raylib build does not export it.</summary>
    public static nint Find(string name)
    {
        if (library == 0 && !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out library)) return 0;
        return NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) && slot != 0 ? *(nint*)slot : 0;
    }

    /// <summary>
    /// Clears colour, depth and stencil of the bound framebuffer to <paramref name="color"/>. The
    /// window's depth shares each word with its stencil, so clearing depth alone (as raylib does) makes
    /// a software rasterizer read and rewrite every pixel where it could fill them.
    /// </summary>
    public static void ClearAll(Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        clear ??= Find("glClear");
        if (clear.Value != 0) ((delegate* unmanaged<uint, void>)clear.Value)(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        else Rlgl.ClearScreenBuffers();
    }

    private static nint? clear;

    /// <summary>Maps the depth of what is drawn next into [near, far] of the depth buffer (glDepthRange).</summary>
    public static void DepthRange(double near, double far)
    {
        depthRange ??= Find("glDepthRange");
        if (depthRange.Value != 0) ((delegate* unmanaged<double, double, void>)depthRange.Value)(near, far);
    }

    private static nint? depthRange;

    /// <summary>Hands what was drawn so far to the driver to work on now, without waiting for it (glFlush).</summary>
    public static void Flush()
    {
        flush ??= Find("glFlush");
        if (flush.Value != 0) ((delegate* unmanaged<void>)flush.Value)();
    }

    private static nint? flush;

    private const uint ViewportParameter = 0x0BA2;

    /// <summary>
    /// The bottom row and the height of the current viewport (glGetIntegerv), which need not be the
    /// view's size (a window letterboxed in fullscreen, a framebuffer larger than the window);
    /// <paramref name="fallbackHeight"/> rows from 0 when the query is missing.
    /// </summary>
    public static (int Bottom, int Height) ViewportRows(int fallbackHeight)
    {
        getIntegers ??= Find("glGetIntegerv");
        if (getIntegers.Value == 0) return (0, fallbackHeight);
        var box = stackalloc int[4];
        ((delegate* unmanaged<uint, int*, void>)getIntegers.Value)(ViewportParameter, box);
        return box[3] > 0 ? (box[1], box[3]) : (0, fallbackHeight);
    }

    private static nint? getIntegers;

    /// <summary>GL_RENDERER of the current context ("llvmpipe (LLVM 19.1.7, 256 bits)", a GPU's name), or null.</summary>
    public static string? RendererName()
    {
        var getString = (delegate* unmanaged<int, byte*>)Find("glGetString");
        if (getString == null) return null;
        var text = getString(Renderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
