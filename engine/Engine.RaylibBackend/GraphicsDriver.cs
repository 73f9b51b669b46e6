using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>What can be learnt about the OpenGL driver, before the window opens and once its context is current.</summary>
public static unsafe partial class GraphicsDriver
{
    private const string SoftwareThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// Mesa's software rasteriser starts a thread per core and splits every flush among them; on a screen the size
    /// of this game's window, more than a few threads spend longer handing tiles out and waking each other than
    /// they save (drawing the main screen whole cost 11.8 ms of processor time a frame with one per core of fifteen,
    /// 10.2 ms with four, in the same time to the screen). The player's own
    /// setting wins. It must be in the process's environment before the GL context exists, which is where Mesa
    /// reads it, so it goes through the C library (the runtime's own variables are a copy the driver never sees).
    /// Returns the count chosen, or null where the player set it or the platform has no such driver.
    /// </summary>
    public static int? ChooseSoftwareThreads()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(SoftwareThreadsVariable)))
        {
            return null;
        }

        var threads = SoftwareThreadsFor(Environment.ProcessorCount);
        return SetEnv(SoftwareThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) == 0 ? threads : null;
    }

    /// <summary>Half the cores, at least one and at most four.</summary>
    public static int SoftwareThreadsFor(int processors) => Math.Clamp(processors / 2, 1, 4);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    private const uint GlRenderer = 0x1F01;
    private const uint GlRgba = 0x1908;
    private const uint GlUnsignedByte = 0x1401;

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_ReadPixels;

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

    private static string GlLibrary => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>
    /// Reads two neighbouring pixels of the bound read framebuffer with their alpha as stored (raylib's own
    /// read-back makes alpha opaque). The library stays loaded: the window's context already holds it.
    /// </summary>
    public static bool TryReadPixels(int x, int y, out ulong twoRgba)
    {
        twoRgba = 0;
        if (s_ReadPixels == null)
        {
            if (!NativeLibrary.TryLoad(GlLibrary, out var handle) || !NativeLibrary.TryGetExport(handle, "glReadPixels", out var fn))
            {
                return false;
            }

            s_ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)fn;
        }

        ulong value;
        s_ReadPixels(x, y, 2, 1, GlRgba, GlUnsignedByte, &value);
        twoRgba = value;
        return true;
    }

    /// <summary>The current context's GL_RENDERER, or null where the GL library cannot be reached.</summary>
    public static string? QueryRenderer()
    {
        var lib = GlLibrary;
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
