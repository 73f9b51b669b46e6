using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>Whether the window asks the driver for 4x multisampled edges.</summary>
public enum AntiAliasing
{
    /// <summary>On, unless the OpenGL driver draws on the CPU, where 4x samples cost more than the whole game.</summary>
    Auto,
    On,
    Off,
}

/// <summary>What can be learnt about the OpenGL driver, before the window opens and once its context is current.</summary>
public static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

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
    public static bool SoftwareLikelyBeforeWindow(Func<string, string?> env, Func<bool> hasRenderDevice)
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

        return OperatingSystem.IsLinux() && !hasRenderDevice();
    }

    /// <summary>True when the machine has a DRM render device (a graphics card or a GPU passed to a VM).</summary>
    public static bool HasLinuxRenderDevice()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The current context's GL_RENDERER, or null where the GL library cannot be reached.</summary>
    public static string? QueryRenderer()
    {
        var lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn))
            {
                return null;
            }

            var getString = (delegate* unmanaged<uint, byte*>)fn;
            var text = getString(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
