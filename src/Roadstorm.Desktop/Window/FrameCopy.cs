using Raylib_cs;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// A copy of the window's picture, pixel for pixel, kept in an offscreen framebuffer: saved from the
/// window and put back with unscaled blits, so what comes back is exactly what was there. The copy
/// is stored blue-green-red, as a software rasterizer keeps the window, so putting it back is a
/// plain copy of memory rather than a conversion through a shader.
/// </summary>
public sealed unsafe class FrameCopy : IDisposable
{
    private const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600;

    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> genTextures;
    private readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private uint framebuffer, texture;
    private int width, height;

    public FrameCopy()
    {
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlFunctions.Find("glBlitFramebuffer");
        genTextures = (delegate* unmanaged<int, uint*, void>)GlFunctions.Find("glGenTextures");
        bindTexture = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindTexture");
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)GlFunctions.Find("glTexImage2D");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)GlFunctions.Find("glTexParameteri");
    }

    /// <summary>This OpenGL can copy the window's pixels to a framebuffer and back.</summary>
    public bool Available => bindFramebuffer != null && blitFramebuffer != null && genTextures != null && bindTexture != null
                             && texImage2D != null && texParameteri != null;

    /// <summary>A picture is held, of a window this size.</summary>
    public bool Holds(int width, int height) => framebuffer != 0 && this.width == width && this.height == height;

    /// <summary>Copies the window's picture as it stands now.</summary>
    public void Save(int width, int height)
    {
        if (!Available || width <= 0 || height <= 0) return;
        if (!Holds(width, height) && !Create(width, height)) return;
        Rlgl.DrawRenderBatchActive();
        Blit(0, framebuffer);
    }

    /// <summary>Puts the saved picture back on the window.</summary>
    public void Restore(int width, int height)
    {
        if (!Holds(width, height)) return;
        Rlgl.DrawRenderBatchActive();
        Blit(framebuffer, 0);
    }

    private bool Create(int w, int h)
    {
        Release();
        uint id;
        genTextures(1, &id);
        if (id == 0) return false;
        texture = id;
        bindTexture(Texture2D, id);
        // Given as blue-green-red, the driver keeps it so.
        texImage2D(Texture2D, 0, (int)Rgba8, w, h, 0, Bgra, UnsignedByte, null);
        texParameteri(Texture2D, MinFilter, (int)Nearest);
        texParameteri(Texture2D, MagFilter, (int)Nearest);
        bindTexture(Texture2D, 0);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Release();
            return false;
        }
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        bindFramebuffer(GlFunctions.Framebuffer, 0);
        if (!complete)
        {
            Release();
            return false;
        }
        (width, height) = (w, h);
        return true;
    }

    private void Blit(uint from, uint to)
    {
        bindFramebuffer(GlFunctions.ReadFramebuffer, from);
        bindFramebuffer(GlFunctions.DrawFramebuffer, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        bindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    public void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
        width = height = 0;
    }

    public void Dispose() => Release();
}
