using System.Globalization;
using Engine;

namespace App.Data;

/// <summary>
/// Files of the game's own beside the save folder, each in a folder of its feature in the persistent data location:
/// the published stages' last good list and clear-sharing setting, the stars of the official stages. They are not
/// save files: losing one costs a fetch, a setting or a record, never progress, and the save files stay exactly as
/// they were.
/// </summary>
internal static class SideFiles
{
    private const string TempSuffix = ".tmp";
    private static long s_TempCount;

    /// <summary>The file's path, or null when the game has no data folder.</summary>
    public static string? PathOf(string folder, string fileName)
    {
        try
        {
            return Path.Combine(Platform.PersistentDataPath, folder, fileName);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The file's bytes, or null when it is not there, cannot be read or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[]? TryRead(string path, long maxBytes, out string? failure)
    {
        failure = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > maxBytes)
            {
                failure = string.Create(CultureInfo.InvariantCulture, $"\"{path}\" is {info.Length} bytes; at most {maxBytes} are read");
                return null;
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = "\"" + path + "\" cannot be read (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Replaces the file with the bytes in one step: they go to a temporary file of this write in the same folder,
    /// are flushed to the disk and renamed over the old file, so a crash leaves the old file or the new one, never
    /// a torn one. Null on success, else why it failed (the old file is then untouched).
    /// </summary>
    public static string? TryWriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" +
                   Interlocked.Increment(ref s_TempCount).ToString(CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            FolderSync.Flush(folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary file only takes room; it is never read.
            }

            return "\"" + path + "\" could not be written (" + ex.Message + ")";
        }
    }
}
