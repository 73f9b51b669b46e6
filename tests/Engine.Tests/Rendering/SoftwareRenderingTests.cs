/*
 * Checks how SoftwareRendering recognises CPU rendering from a renderer name, reads the
 * anti-aliasing setting, and guesses before a window exists. The inputs are passed in as
 * arguments, so the results don't depend on the machine running the tests.
 */
namespace Engine.Tests.Rendering;

public sealed class SoftwareRenderingTests
{
    /// <summary>
    /// A missing or empty name counts as hardware, and a known name is still found when version
    /// details follow it, as with llvmpipe.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Cpu_rasterisers_are_told_from_graphics_cards_by_their_renderer_names(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRendering.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Case and surrounding spaces are ignored, and null means the text was not understood, which
    /// differs from an explicit Auto.
    /// </summary>
    [Theory]
    [InlineData("off", AntiAliasing.Off)]
    [InlineData(" OFF ", AntiAliasing.Off)]
    [InlineData("0", AntiAliasing.Off)]
    [InlineData("on", AntiAliasing.On)]
    [InlineData("4x", AntiAliasing.On)]
    [InlineData("Auto", AntiAliasing.Auto)]
    [InlineData("sometimes", null)]
    [InlineData(null, null)]
    public void The_setting_reads_on_off_and_auto_and_nothing_else(string? text, AntiAliasing? expected) =>
        Assert.Equal(expected, SoftwareRendering.ParseAntiAliasing(text));

    /// <summary>
    /// With neither variable set, only Linux without a render device expects software. A variable
    /// asking for software wins even off Linux or with a device present.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true, false)]
    [InlineData(null, null, true, false, true)]
    [InlineData(null, null, false, false, false)]
    [InlineData("1", null, true, true, true)]
    [InlineData("true", null, false, true, true)]
    [InlineData("0", null, true, true, false)]
    [InlineData("false", null, true, true, false)]
    [InlineData(null, "llvmpipe", false, true, true)]
    [InlineData(null, "iris", true, true, false)]
    public void Before_the_window_software_is_expected_when_mesa_is_told_so_or_linux_has_no_render_device(
        string? alwaysSoftware, string? galliumDriver, bool isLinux, bool hasRenderDevice, bool expected)
    {
        // Stands in for the environment lookup; any other variable reads as unset.
        string? Env(string name) => name switch
        {
            "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware,
            "GALLIUM_DRIVER" => galliumDriver,
            _ => null,
        };

        Assert.Equal(expected, SoftwareRendering.SoftwareLikelyBeforeWindow(Env, isLinux, () => hasRenderDevice));
    }
}
