using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// On a Linux machine without a sound card, ALSA prints a dozen "ALSA lib ..." lines to stderr while the audio
/// device probes for outputs, burying the game's own messages; the game already says once that it runs without
/// sound. A handler installed before the device opens takes those lines instead, and counts them.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static bool s_Installed;

    /// <summary>How many ALSA messages were held back since the handler went in.</summary>
    public static int Suppressed { get; private set; }

    /// <summary>Installs the handler once; false where there is no ALSA (not Linux, or the library is missing).</summary>
    public static bool Install()
    {
        if (s_Installed)
        {
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        // The audio back end opens the same shared object later; a library is loaded once per process, so the
        // handler set here is the one that library reports to.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) ||
            !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }

        // The library stays loaded: unloading it would leave the handler pointing into freed code for the next user.
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        s_Installed = set(&OnError) == 0;
        return s_Installed;
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same registers, and the format arguments
    // are never read, so a fixed-argument callee is safe on the Linux calling conventions.
    [UnmanagedCallersOnly]
    private static void OnError(byte* file, int line, byte* function, int err, byte* format) => Suppressed++;
}
