using System.Runtime.InteropServices;

namespace App.Data;

/// <summary>
/// Flushes a folder's own entries to the disk, so a file just renamed into it survives a power loss as the new
/// file. Only where the platform lets a folder be opened for that (Linux, macOS); elsewhere, and on any failure, it
/// does nothing: the rename is then as safe as the file system makes it.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    private static bool s_Unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS());

    public static void Flush(string folder)
    {
        if (s_Unavailable)
        {
            return;
        }

        try
        {
            var fd = NativeMethods.open(folder, ReadOnly);
            if (fd < 0)
            {
                return;
            }

            NativeMethods.fsync(fd);
            NativeMethods.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Unavailable = true;
        }
    }

    private static class NativeMethods
    {
#pragma warning disable IDE1006, SYSLIB1054 // The C library's own names; a plain import needs no unsafe code in this assembly.
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore IDE1006, SYSLIB1054
    }
}
