using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: straight onto the window when it is full size and not multisampled,
/// otherwise into an offscreen framebuffer at a share of the window's size (4x multisampled on a
/// GPU), then resolved and stretched onto the window with a filtered blit, before the interface is
/// drawn over it at full resolution. A blit keeps the picture the right way up and replaces every
/// window pixel, so the window needs no clear of its own.
/// </summary>
public sealed unsafe class WorldTarget : IDisposable
{
    private const int Samples = 4;

    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;

    private RenderTexture2D resolve;
    private uint multisampleFbo, multisampleColor, multisampleDepth;
    private bool direct = true;

    public WorldTarget(bool multisample)
    {
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlFunctions.Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlFunctions.Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlFunctions.Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlFunctions.Find("glFramebufferRenderbuffer");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlFunctions.Find("glBlitFramebuffer");
        CanScale = bindFramebuffer != null && blitFramebuffer != null;
        Multisample = multisample && CanScale && genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
                      && renderbufferStorageMultisample != null && framebufferRenderbuffer != null;
    }

    /// <summary>Multisampling is on (asked for, and this OpenGL offers what it takes).</summary>
    public bool Multisample { get; private set; }

    /// <summary>False when the blit is missing: the view is then always drawn straight at full size.</summary>
    public bool CanScale { get; }

    /// <summary>Size of the 3D view being drawn, in pixels.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Pixels of the view for a window and a scale: never below one, never above the window.</summary>
    public static (int Width, int Height) SizeFor(int windowWidth, int windowHeight, float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;
        return (Math.Clamp((int)MathF.Round(windowWidth * scale), 1, Math.Max(1, windowWidth)),
                Math.Clamp((int)MathF.Round(windowHeight * scale), 1, Math.Max(1, windowHeight)));
    }

    /// <summary>Starts the 3D view of a frame; draw it at <see cref="Width"/> x <see cref="Height"/>, then call <see cref="End"/>.</summary>
    public void Begin(int windowWidth, int windowHeight, float scale)
    {
        if (!CanScale) scale = 1f;
        (Width, Height) = SizeFor(windowWidth, windowHeight, scale);
        direct = !Multisample && Width == windowWidth && Height == windowHeight;
        if (direct) return;
        Ensure(Width, Height);
        if (Multisample)
        {
            var target = new RenderTexture2D { Id = multisampleFbo, Texture = new Texture2D { Width = Width, Height = Height } };
            Raylib.BeginTextureMode(target);
        }
        else Raylib.BeginTextureMode(resolve);
    }

    /// <summary>Puts the view on the window, stretched to its size.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        Finish();
        Show(windowWidth, windowHeight);
    }

    // Ends drawing the view (resolving its samples); the window is bound again.
    private void Finish()
    {
        if (direct) return;
        Raylib.EndTextureMode();
        if (!Multisample) return;
        bindFramebuffer(GlFunctions.ReadFramebuffer, multisampleFbo);
        bindFramebuffer(GlFunctions.DrawFramebuffer, resolve.Id);
        blitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        bindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    // Stretches the finished view onto the window.
    private void Show(int windowWidth, int windowHeight)
    {
        if (direct) return;
        bindFramebuffer(GlFunctions.ReadFramebuffer, resolve.Id);
        bindFramebuffer(GlFunctions.DrawFramebuffer, 0);
        var same = Width == windowWidth && Height == windowHeight;
        blitFramebuffer(0, 0, Width, Height, 0, 0, windowWidth, windowHeight, GlFunctions.ColorBufferBit, same ? GlFunctions.Nearest : GlFunctions.Linear);
        bindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    private void Ensure(int width, int height)
    {
        if (resolve.Id != 0 && resolve.Texture.Width == width && resolve.Texture.Height == height) return;
        Release();
        resolve = Raylib.LoadRenderTexture(width, height);
        if (Multisample && !CreateMultisampled(width, height))
        {
            // This OpenGL would not give a multisampled framebuffer: go on without.
            ReleaseMultisampled();
            Multisample = false;
        }
    }

    private bool CreateMultisampled(int width, int height)
    {
        multisampleFbo = Rlgl.LoadFramebuffer();
        if (multisampleFbo == 0) return false;
        uint color, depth;
        genRenderbuffers(1, &color);
        genRenderbuffers(1, &depth);
        multisampleColor = color;
        multisampleDepth = depth;
        bindRenderbuffer(GlFunctions.Renderbuffer, color);
        renderbufferStorageMultisample(GlFunctions.Renderbuffer, Samples, GlFunctions.Rgba8, width, height);
        bindRenderbuffer(GlFunctions.Renderbuffer, depth);
        renderbufferStorageMultisample(GlFunctions.Renderbuffer, Samples, GlFunctions.DepthComponent24, width, height);
        bindRenderbuffer(GlFunctions.Renderbuffer, 0);
        bindFramebuffer(GlFunctions.Framebuffer, multisampleFbo);
        framebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.ColorAttachment0, GlFunctions.Renderbuffer, color);
        framebufferRenderbuffer(GlFunctions.Framebuffer, GlFunctions.DepthAttachment, GlFunctions.Renderbuffer, depth);
        var complete = Rlgl.FramebufferComplete(multisampleFbo);
        bindFramebuffer(GlFunctions.Framebuffer, 0);
        return complete;
    }

    private void ReleaseMultisampled()
    {
        if (multisampleFbo != 0) Rlgl.UnloadFramebuffer(multisampleFbo);
        var buffers = stackalloc uint[2] { multisampleColor, multisampleDepth };
        if (multisampleColor != 0 || multisampleDepth != 0) deleteRenderbuffers(2, buffers);
        multisampleFbo = multisampleColor = multisampleDepth = 0;
    }

    private void Release()
    {
        if (resolve.Id != 0) Raylib.UnloadRenderTexture(resolve);
        resolve = default;
        if (Multisample) ReleaseMultisampled();
    }

    public void Dispose() => Release();
}
