/*
 * Checks how multisampling is chosen from an optional setting and the renderer's name. Without a
 * setting, software renderers and a null or empty name give false and real GPUs give true; a
 * setting decides alone, even with no name.
 */
using Roadstorm.Desktop.Rendering;

namespace Roadstorm.Desktop.Tests;

public class MultisampleChoiceTests
{
    /// <summary>
    /// The radeonsi row mentions LLVM too, so matching on that word would misjudge a GPU.
    /// </summary>
    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "Google SwiftShader", false)]
    [InlineData(null, "Microsoft Basic Render Driver", false)]
    [InlineData(null, "GDI Generic", false)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 17.0.6, DRM 3.54)", true)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(null, null, false)]
    [InlineData(null, "", false)]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(true, null, true)]
    public void Auto_multisamples_only_on_a_known_GPU_and_the_setting_can_force_either(bool? setting, string? renderer, bool expected) =>
        Assert.Equal(expected, MultisampleChoice.Use(setting, renderer));
}
