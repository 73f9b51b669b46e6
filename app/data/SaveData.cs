using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Engine;

namespace App;

/// <summary>
/// One JSON file per storage key in the "SaveData" folder of the persistent data location, named by the key's SHA-1.
/// A save never leaves a half-written file behind, and a file that cannot be read is kept beside as a backup
/// before anything replaces it.
/// </summary>
public static class SaveData
{
    private const string Tag = "[SaveData] ";
    private const string TempSuffix = ".tmp";
    private const string BackupInfix = ".damaged-";

    private static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        SkipValidation = true,
    };

    private static readonly Dictionary<string, (string File, string Temp)> s_Paths = new(StringComparer.Ordinal);

    // One writer and buffer per thread, reused: a save is small and frequent, and should cost the file, not the heap.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? s_Buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? s_Writer;

    static SaveData()
    {
        BaseDir = Path.Combine(Platform.PersistentDataPath, "SaveData");
        Debug.Log("BaseDir: " + BaseDir);
        Directory.CreateDirectory(BaseDir);
    }

    public static string BaseDir { get; private set; }

    // A hand-edited file may start with the mark some editors write; the reader does not accept it.
    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>Points the store at another folder (tests, tools); the game keeps the one chosen at start-up.</summary>
    internal static void UseBaseDir(string directory)
    {
        lock (s_Paths)
        {
            BaseDir = Path.GetFullPath(directory);
            s_Paths.Clear();
        }

        Directory.CreateDirectory(BaseDir);
    }

    /// <summary>The key's file: 40 upper-case hexadecimal digits of the SHA-1 of its UTF-8 bytes, then ".json".</summary>
    public static string KeyToFilePath(string key) => PathsOf(key).File;

    /// <summary>The object stored under the key, or null when there is none or it cannot be read.</summary>
    public static T? Load<T>(string key)
        where T : class, IJsonRecord<T> => TryRead<T>(KeyToFilePath(key), out _);

    /// <summary>
    /// Writes the object as one line of JSON. The text goes to a temporary file in the same folder, is flushed to
    /// the disk and then renamed over the old file, so a crash at any moment leaves either the old or the new file,
    /// never a torn one. A failure is logged and leaves the old file in place.
    /// </summary>
    public static void Save<T>(string key, T data)
        where T : class, IJsonRecord
    {
        var (path, temp) = PathsOf(key);
        try
        {
            var buffer = s_Buffer ??= new ArrayBufferWriter<byte>(1024);
            buffer.ResetWrittenCount();
            var writer = s_Writer ??= new Utf8JsonWriter(buffer, s_WriterOptions);
            writer.Reset(buffer);
            data.WriteJson(writer);
            writer.Flush();

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(buffer.WrittenSpan);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex)
        {
            Debug.LogError(Tag + "Could not write \"" + path + "\": " + ex);
            TryDelete(temp);
        }
    }

    /// <summary>Deletes every file of the save folder.</summary>
    public static void RemoveAll()
    {
        if (!Directory.Exists(BaseDir))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(BaseDir))
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Like <see cref="Load{T}"/>, but a file that exists and cannot be read is first copied beside itself
    /// ("….json.damaged-1", "-2", …) and reported, so the player's progress can still be recovered by hand after
    /// the caller writes its default over it.
    /// </summary>
    internal static T? LoadKeepingDamaged<T>(string key)
        where T : class, IJsonRecord<T>
    {
        var path = KeyToFilePath(key);
        if (!File.Exists(path))
        {
            return null;
        }

        var data = TryRead<T>(path, out var reason);
        if (data is not null)
        {
            return data;
        }

        KeepBackup(path, reason);
        return null;
    }

    private static T? TryRead<T>(string path, out string? reason)
        where T : class, IJsonRecord<T>
    {
        try
        {
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            if (bytes.StartsWith(Utf8ByteOrderMark))
            {
                bytes = bytes[3..];
            }

            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read())
            {
                reason = "it is empty";
                return null;
            }

            if (reader.TokenType == JsonTokenType.Null)
            {
                reason = "it holds no object";
                return null;
            }

            var data = T.ReadJson(ref reader);
            if (reader.Read())
            {
                reason = "more text follows the object";
                return null;
            }

            reason = null;
            return data;
        }
        catch (FileNotFoundException)
        {
            reason = "it does not exist";
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            reason = "its folder does not exist";
            return null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The reader reports bytes that are not UTF-8 inside a text as an invalid operation.
            reason = ex.Message;
            return null;
        }
    }

    private static void KeepBackup(string path, string? reason)
    {
        try
        {
            var backup = NextBackupPath(path);
            File.Copy(path, backup, overwrite: false);
            Debug.LogError(Tag + "\"" + path + "\" could not be read (" + reason + "). It was kept as \"" + backup +
                "\" and the defaults are used from now on.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(Tag + "\"" + path + "\" could not be read (" + reason + ") and no backup could be kept: " + ex.Message);
        }
    }

    private static string NextBackupPath(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + BackupInfix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }

    private static (string File, string Temp) PathsOf(string key)
    {
        lock (s_Paths)
        {
            if (!s_Paths.TryGetValue(key, out var paths))
            {
                var file = Path.Combine(BaseDir, Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(key))) + ".json");
                paths = (file, file + TempSuffix);
                s_Paths[key] = paths;
            }

            return paths;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary file is harmless; the next save truncates it.
        }
    }
}
