using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The last picture of a run, held behind the end-of-run menus: copied off the window right after
/// the 3D view is drawn (before the interface), shrunk in three filtered halvings so it comes out
/// soft, and drawn stretched and darkened in place of the emptied world.
/// </summary>
public sealed unsafe class FrozenBackdrop : IDisposable
{
    private const int Halvings = 3;
    private static readonly Color Shade = new(200, 200, 212, 255);

    private readonly delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private readonly RenderTexture2D[] steps = new RenderTexture2D[Halvings];

    public FrozenBackdrop()
    {
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindFramebuffer");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlFunctions.Find("glBlitFramebuffer");
    }

    /// <summary>False when this OpenGL has no framebuffer blit: the menus then show the live world.</summary>
    public bool CanHold => bindFramebuffer != null && blitFramebuffer != null;

    /// <summary>A picture is held.</summary>
    public bool Holding { get; private set; }

    /// <summary>Takes what the window shows now as the held picture.</summary>
    public void Capture(int width, int height)
    {
        if (!CanHold || width < 8 || height < 8) return;
        Ensure(width, height);
        uint source = 0;
        int w = width, h = height;
        foreach (var step in steps)
        {
            bindFramebuffer(GlFunctions.ReadFramebuffer, source);
            bindFramebuffer(GlFunctions.DrawFramebuffer, step.Id);
            blitFramebuffer(0, 0, w, h, 0, 0, step.Texture.Width, step.Texture.Height, GlFunctions.ColorBufferBit, GlFunctions.Linear);
            (source, w, h) = (step.Id, step.Texture.Width, step.Texture.Height);
        }
        bindFramebuffer(GlFunctions.Framebuffer, 0);
        Holding = true;
    }

    /// <summary>Draws the held picture over the whole window.</summary>
    public void Draw(int width, int height)
    {
        if (!Holding) return;
        var small = steps[^1].Texture;
        Raylib.SetTextureFilter(small, TextureFilter.Bilinear);
        // Framebuffer rows run bottom up: the source is read flipped.
        var source = new Rectangle(0, 0, small.Width, -small.Height);
        Raylib.DrawTexturePro(small, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Shade);
    }

    public void Release() => Holding = false;

    private void Ensure(int width, int height)
    {
        int w = width, h = height;
        for (var i = 0; i < steps.Length; i++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            if (steps[i].Id != 0 && steps[i].Texture.Width == w && steps[i].Texture.Height == h) continue;
            if (steps[i].Id != 0) Raylib.UnloadRenderTexture(steps[i]);
            steps[i] = Raylib.LoadRenderTexture(w, h);
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < steps.Length; i++)
            if (steps[i].Id != 0) Raylib.UnloadRenderTexture(steps[i]);
    }
}
