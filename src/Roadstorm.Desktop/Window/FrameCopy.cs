using Raylib_cs;
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Window;

/// <summary>
/// A copy of the window's picture, pixel for pixel, kept in an offscreen framebuffer: saved from the
/// window and put back with unscaled blits, so what comes back is exactly what was there.
/// </summary>
public sealed unsafe class FrameCopy : IDisposable
{
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private RenderTexture2D target;

    public FrameCopy()
    {
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlFunctions.Find("glBlitFramebuffer");
    }

    /// <summary>This OpenGL can copy the window's pixels to a framebuffer and back.</summary>
    public bool Available => bindFramebuffer != null && blitFramebuffer != null;

    /// <summary>A picture is held, of a window this size.</summary>
    public bool Holds(int width, int height) => target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height;

    /// <summary>Copies the window's picture as it stands now.</summary>
    public void Save(int width, int height)
    {
        if (!Available || width <= 0 || height <= 0) return;
        if (!Holds(width, height))
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0) return;
        }
        Rlgl.DrawRenderBatchActive();
        Blit(0, target.Id, width, height);
    }

    /// <summary>Puts the saved picture back on the window.</summary>
    public void Restore(int width, int height)
    {
        if (!Holds(width, height)) return;
        Rlgl.DrawRenderBatchActive();
        Blit(target.Id, 0, width, height);
    }

    private void Blit(uint from, uint to, int width, int height)
    {
        bindFramebuffer(GlFunctions.ReadFramebuffer, from);
        bindFramebuffer(GlFunctions.DrawFramebuffer, to);
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        bindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    public void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Release();
}
