using System.Globalization;
using Roadstorm.Desktop.Settings;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The 3D view's size and sampling: multisampling and the render scale as the settings ask, "auto"
/// decided from the OpenGL renderer (multisampling) and from the displayed frames (scale).
/// </summary>
public sealed class WorldView : IDisposable
{
    private readonly WorldTarget target;
    private readonly RenderScaleGovernor? governor;
    private readonly float fixedScale;

    private WorldView(bool multisample, float? scale, bool software)
    {
        target = new WorldTarget(multisample);
        Software = software;
        fixedScale = scale ?? 1f;
        if (scale is null && target.CanScale) governor = new RenderScaleGovernor(DesktopSettings.MinRenderScale);
    }

    /// <summary>Call with the window's context current: the renderer's name is read from it.</summary>
    public static WorldView Open(DesktopSettings settings, EngineLog log)
    {
        var renderer = GlFunctions.RendererName();
        var view = new WorldView(MultisampleChoice.Use(settings.Multisample, renderer), settings.RenderScale, MultisampleChoice.IsSoftware(renderer));
        var scale = settings.RenderScale is { } s ? s.ToString("0.0##", CultureInfo.InvariantCulture) : "auto";
        log.Write($"Roadstorm draws with {renderer ?? "an unknown OpenGL renderer"}: multisampling {(view.target.Multisample ? "on" : "off")}, render scale {scale}");
        return view;
    }

    /// <summary>The share of the window's width and height the view is drawn at now.</summary>
    public float Scale => governor?.Scale ?? fixedScale;

    /// <summary>OpenGL draws on the CPU here (llvmpipe and the like), so every frame costs the machine.</summary>
    public bool Software { get; }

    public bool Multisample => target.Multisample;
    public int Width => target.Width;
    public int Height => target.Height;

    public void Begin(int windowWidth, int windowHeight) => target.Begin(windowWidth, windowHeight, Scale);

    public void End(int windowWidth, int windowHeight) => target.End(windowWidth, windowHeight);

    /// <summary>A frame was shown: in auto, its busy time steers the scale.</summary>
    public void FrameShown(double busySeconds, double budgetSeconds) => governor?.Observe(busySeconds, budgetSeconds);

    public void Dispose() => target.Dispose();
}
