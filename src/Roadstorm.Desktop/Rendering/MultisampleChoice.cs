namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Whether the 3D view is multisampled. On a software rasterizer every sample is filled by the CPU,
/// four times the cost of the frame's largest part, so "auto" keeps it for GPUs.
/// </summary>
public static class MultisampleChoice
{
    // Lower-case parts of GL_RENDERER strings that name a rasterizer running on the CPU.
    private static readonly string[] SoftwareNames =
    [
        "llvmpipe", "softpipe", "swiftshader", "swrast", "software rasterizer", "gdi generic",
        "microsoft basic render", "apple software renderer", "lavapipe",
    ];

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The setting when it says on or off; in auto, on only for a renderer known to be a GPU.</summary>
    public static bool Use(bool? setting, string? renderer) =>
        setting ?? (!string.IsNullOrWhiteSpace(renderer) && !IsSoftware(renderer));
}
