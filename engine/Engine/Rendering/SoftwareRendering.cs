namespace Engine;

/// <summary>Whether the window asks the driver for 4x multisampled edges.</summary>
public enum AntiAliasing
{
    /// <summary>On, unless the OpenGL driver draws on the CPU, where 4x samples cost more than the whole game.</summary>
    Auto,
    On,
    Off,
}

/// <summary>Reading the anti-aliasing setting and telling a CPU rasteriser from a graphics card by its names.</summary>
public static class SoftwareRendering
{
    private static readonly string[] s_SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "gdi generic", "microsoft basic render"];

    /// <summary>Reads "on", "off" or "auto" (any case); anything else is null.</summary>
    public static AntiAliasing? ParseAntiAliasing(string? text) => text?.Trim().ToUpperInvariant() switch
    {
        "AUTO" => AntiAliasing.Auto,
        "ON" or "1" or "TRUE" or "4X" => AntiAliasing.On,
        "OFF" or "0" or "FALSE" => AntiAliasing.Off,
        _ => null,
    };

    /// <summary>True when a renderer string names one of the CPU rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (var name in s_SoftwareNames)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A guess made before any window exists, so the first window already has the right sample count: Mesa told to
    /// render in software, or a Linux machine with no render device at all (Mesa then falls back to llvmpipe).
    /// </summary>
    public static bool SoftwareLikelyBeforeWindow(Func<string, string?> env, bool isLinux, Func<bool> hasRenderDevice)
    {
        var forced = env("LIBGL_ALWAYS_SOFTWARE");
        if (forced is { Length: > 0 } && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (IsSoftwareRenderer(env("GALLIUM_DRIVER")))
        {
            return true;
        }

        return isLinux && !hasRenderDevice();
    }
}
