using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Engine;

namespace App.Data;

/// <summary>
/// One JSON file per storage key in a save folder (the game's is "SaveData" in its persistent data location), named
/// by the key's SHA-1. A save never leaves a half-written file behind, and a file that cannot be read is kept beside
/// as a backup before anything replaces it. The folder is made ready at the first read or write, never before.
/// </summary>
/// <remarks>
/// The first copy of the game to use the folder holds a lock file in it for the rest of its run. A second copy on
/// the same folder still reads the player's files but saves nothing, so two copies can never take turns
/// overwriting each other's progress. Saving is off in the same way when the folder cannot be made, when a file
/// exists that cannot be read or kept, or when the folder cannot be written: the game goes on with what it has in
/// memory, the log says why once, and <see cref="CannotSaveReason"/> tells the screens.
/// <para>
/// Each game owns one store: its entry opens it on the game's data folder at the start, or a test or tool gives the
/// game one of its own with <see cref="Use"/>, and the store lets go of its folder and lock when the game ends. Games
/// side by side in one process, each with its own folder, never meet.
/// </para>
/// </remarks>
public sealed class SaveData : IDisposable
{
    private const string Tag = "[SaveData] ";
    private const string FolderName = "SaveData";
    private const string LockFileName = ".lock";
    private const string TempSuffix = ".tmp";
    private const string BackupInfix = ".damaged-";

    private static readonly JsonWriterOptions s_WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        SkipValidation = true,
    };

    // Temporary names are unique in the process, not only in one store: stores of one process that share a
    // folder without its lock (tests, tools) must never publish each other's unfinished files.
    private static readonly string s_TempTag = "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
    private static long s_TempCount;

    private readonly Lock m_Gate = new();
    private readonly Lock m_WriteGate = new();
    private readonly Dictionary<string, string> m_Files = new(StringComparer.Ordinal);
    private readonly string? m_Directory;
    private readonly string? m_FolderFailure;
    private readonly bool m_Exclusive;

    private bool m_Resolved;
    private string? m_BaseDir;
    private string? m_CannotSaveReason;
    private FileStream? m_Lock;
    private bool m_Disposed;

    // One writer and buffer, reused under the write gate: a save is small and frequent, and should cost the file,
    // not the heap.
    private ArrayBufferWriter<byte>? m_Buffer;
    private Utf8JsonWriter? m_Writer;

    /// <summary>
    /// A store on the given save folder, made ready at its first use. Without the exclusive lock, several processes
    /// may save into one folder, as they would on a file system without locks.
    /// </summary>
    public SaveData(string directory, bool exclusive = true)
        : this(Path.GetFullPath(directory), null, exclusive)
    {
    }

    private SaveData(string? directory, string? folderFailure, bool exclusive)
    {
        m_Directory = directory;
        m_FolderFailure = folderFailure;
        m_Exclusive = exclusive;
    }

    /// <summary>
    /// The running game's store: the one it was given with <see cref="Use"/>, else one on its data folder, opened
    /// when first asked for. It is the game's until the game ends.
    /// </summary>
    public static SaveData Current
    {
        get
        {
            var slot = Slot.Of(EngineRuntime.Current);
            return slot.Store ??= InDataFolder();
        }
    }

    /// <summary>
    /// Tests fail writes through this the way a full disk would, whatever rights they run with: given the file about
    /// to be written, it returns the failure to raise, or null to let the write go on.
    /// </summary>
    internal Func<string, IOException?>? WriteFault { get; set; }

    /// <summary>The save folder, or null when it could not be found or made (see <see cref="CannotSaveReason"/>).</summary>
    public string? BaseDir
    {
        get
        {
            lock (m_Gate)
            {
                return ResolveLocked();
            }
        }
    }

    /// <summary>Why this run saves nothing, or null while saves are written.</summary>
    public string? CannotSaveReason
    {
        get
        {
            lock (m_Gate)
            {
                ResolveLocked();
                return m_CannotSaveReason;
            }
        }
    }

    // A hand-edited file may start with the mark some editors write; the reader does not accept it.
    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// A store on the "SaveData" folder of the running game's persistent data location (or of the thread's, before
    /// the game starts), fixed now and made ready at its first use. A data location that cannot be made leaves a
    /// store that saves nothing and says why; so does a game that has none (a headless tool given no folder).
    /// </summary>
    public static SaveData InDataFolder()
    {
        try
        {
            return new SaveData(Path.Combine(Platform.PersistentDataPath, FolderName), null, exclusive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            return new SaveData(null, "the persistent data folder could not be made (" + ex.Message + ")", exclusive: true);
        }
    }

    /// <summary>
    /// Makes the store the running game's (tests, tools and the entry); the game lets go of it when it ends. A store
    /// the game had before is let go of at once, with its lock.
    /// </summary>
    public static SaveData Use(SaveData store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var slot = Slot.Of(EngineRuntime.Current);
        if (!ReferenceEquals(slot.Store, store))
        {
            slot.Store?.Dispose();
            slot.Store = store;
        }

        return store;
    }

    /// <summary>Lets go of the folder and its lock; the store reads and writes nothing after.</summary>
    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Disposed = true;
            m_Lock?.Dispose();
            m_Lock = null;
        }

        lock (m_WriteGate)
        {
            m_Writer?.Dispose();
            m_Writer = null;
        }
    }

    /// <summary>
    /// The key's file: 40 upper-case hexadecimal digits of the SHA-1 of its UTF-8 bytes, then ".json", in
    /// <see cref="BaseDir"/>. Throws when there is no save folder.
    /// </summary>
    public string KeyToFilePath(string key) =>
        FileOf(key) ?? throw new InvalidOperationException("There is no save folder: " + CannotSaveReason);

    /// <summary>The object stored under the key, or null when there is none or it cannot be read.</summary>
    public T? Load<T>(string key)
        where T : class, IJsonRecord<T>
    {
        var path = FileOf(key);
        return path is not null && TryReadBytes(path, out var bytes, out _) ? TryParse<T>(bytes, out _) : null;
    }

    /// <summary>
    /// Writes the object as one line of JSON. The text goes to a temporary file of this process and write in the same
    /// folder, is flushed to the disk and then renamed over the old file, and the rename itself is flushed, so a
    /// crash or a power loss at any moment leaves either the old or the new file, never a torn one. A failure is
    /// logged and leaves the old file in place; a folder deleted while the game runs is made again.
    /// </summary>
    public void Save<T>(string key, T data)
        where T : class, IJsonRecord => Write(key, data, skipWhenUnchanged: false);

    /// <summary>
    /// Like <see cref="Save{T}"/>, but leaves a file that already holds exactly these bytes alone: the start writes
    /// back what it has just read, and a write flushed to the disk costs the first frame far more than a read.
    /// </summary>
    internal void SaveIfChanged<T>(string key, T data)
        where T : class, IJsonRecord => Write(key, data, skipWhenUnchanged: true);

    private void Write<T>(string key, T data, bool skipWhenUnchanged)
        where T : class, IJsonRecord
    {
        var path = FileOf(key);
        if (path is null || CannotSaveReason is not null)
        {
            return;
        }

        lock (m_WriteGate)
        {
            var buffer = m_Buffer ??= new ArrayBufferWriter<byte>(1024);
            try
            {
                buffer.ResetWrittenCount();
                var writer = m_Writer ??= new Utf8JsonWriter(buffer, s_WriterOptions);
                writer.Reset(buffer);
                data.WriteJson(writer);
                writer.Flush();
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Debug.LogError(Tag + "Could not write \"" + path + "\": " + ex);
                return;
            }

            if (skipWhenUnchanged && HoldsAlready(path, buffer.WrittenSpan))
            {
                return;
            }

            if (!TryWrite(path, buffer.WrittenSpan, reportMissingFolder: false) && Reopen(path))
            {
                TryWrite(path, buffer.WrittenSpan, reportMissingFolder: true);
            }
        }
    }

    /// <summary>Deletes every file of the save folder but the lock this run holds on it.</summary>
    public void RemoveAll()
    {
        var dir = BaseDir;
        if (dir is null || !Directory.Exists(dir))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(dir))
        {
            if (!IsLockFile(file))
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Like <see cref="Load{T}"/>, but a file that exists and does not hold the object is first copied beside itself
    /// ("….json.damaged-1", "-2", …) and reported, so the player's progress can still be recovered by hand after
    /// the caller writes its default over it. A file that exists and cannot be read, or whose copy cannot be made,
    /// or a folder in the file's place, turns saving off for the run instead: nothing may ever be written over it.
    /// </summary>
    internal T? LoadKeepingDamaged<T>(string key)
        where T : class, IJsonRecord<T>
    {
        var path = FileOf(key);
        if (path is null)
        {
            return null;
        }

        // A folder under the file's name is nothing a save may replace, and every save would fail on it again.
        if (Directory.Exists(path))
        {
            TurnSavingOff("\"" + path + "\" is a folder, not a save file; it is left as it is");
            return null;
        }

        if (!File.Exists(path))
        {
            return null;
        }

        if (!TryReadBytes(path, out var bytes, out var readFailure))
        {
            if (readFailure is not null)
            {
                TurnSavingOff("\"" + path + "\" exists but cannot be read (" + readFailure + "); it is left as it is");
            }

            return null;
        }

        var data = TryParse<T>(bytes, out var reason);
        // A run that saves nothing writes no backup either: the damaged file itself stays as it is.
        if (data is null && CannotSaveReason is null)
        {
            KeepBackup(path, reason);
        }

        return data;
    }

    // Null when there is no folder; the file names are cached since every save asks for one.
    private string? FileOf(string key)
    {
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            var dir = ResolveLocked();
            if (dir is null)
            {
                return null;
            }

            if (!m_Files.TryGetValue(key, out var file))
            {
                file = Path.Combine(dir, KeyHash.HexOf(key) + ".json");
                m_Files[key] = file;
            }

            return file;
        }
    }

    private string? ResolveLocked()
    {
        if (m_Resolved)
        {
            return m_BaseDir;
        }

        // A store that has let go of its folder must not take the lock again.
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        m_Resolved = true;
        if (m_Directory is null)
        {
            TurnSavingOffLocked(m_FolderFailure ?? "there is no save folder");
            return null;
        }

        m_BaseDir = m_Directory;
        Debug.Log("BaseDir: " + m_BaseDir);
        OpenFolderLocked(m_BaseDir);
        return m_BaseDir;
    }

    // Makes the folder and takes its lock; on failure saving is off, but the files that are there can still be read.
    private bool OpenFolderLocked(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TurnSavingOffLocked("the save folder \"" + dir + "\" could not be made (" + ex.Message + ")");
            return false;
        }

        if (!m_Exclusive)
        {
            return true;
        }

        var lockPath = Path.Combine(dir, LockFileName);
        try
        {
            // The operating system drops the lock with the process, however it ends, so a crash never leaves the
            // folder locked for the next start.
            m_Lock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (UnauthorizedAccessException ex)
        {
            TurnSavingOffLocked("the save folder \"" + dir + "\" cannot be written (" + ex.Message + ")");
            return false;
        }
        catch (IOException ex) when (DataFolderLock.IsHeldElsewhere(ex))
        {
            TurnSavingOffLocked("another copy of the game is using the save folder \"" + dir + "\" (" + ex.Message + ")");
            return false;
        }
        catch (IOException ex)
        {
            // A read-only disk, or one that fails otherwise: no other copy is involved.
            TurnSavingOffLocked("the save folder \"" + dir + "\" cannot be written (" + ex.Message + ")");
            return false;
        }

        DeleteLeftoverTemps(dir);
        return true;
    }

    // With the lock held nobody else writes here, so a temporary file can only be left by a copy that was killed.
    private static void DeleteLeftoverTemps(string dir)
    {
        try
        {
            foreach (var temp in Directory.GetFiles(dir, "*" + TempSuffix))
            {
                TryDelete(temp);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; the next start tries again.
        }
    }

    // Only a folder that is really gone is made again; any other failure was already reported.
    private bool Reopen(string path)
    {
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            var dir = Path.GetDirectoryName(path)!;
            if (Directory.Exists(dir))
            {
                return false;
            }

            m_Lock?.Dispose();
            m_Lock = null;
            if (!OpenFolderLocked(dir))
            {
                return false;
            }

            Debug.LogWarning(Tag + "The save folder \"" + dir + "\" had gone while the game ran; it was made again.");
            return true;
        }
    }

    // False after a failure, which is logged unless the folder had gone and the caller will make it again.
    private bool TryWrite(string path, ReadOnlySpan<byte> text, bool reportMissingFolder)
    {
        // A name of this process and this write: another copy or another save can never publish a file it is
        // still writing, even on a file system where the lock does not hold.
        var temp = path + s_TempTag + Interlocked.Increment(ref s_TempCount).ToString(CultureInfo.InvariantCulture) + TempSuffix;
        try
        {
            if (WriteFault?.Invoke(path) is { } fault)
            {
                throw fault;
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(text);
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            FolderSync.Flush(Path.GetDirectoryName(path)!);
            return true;
        }
        catch (DirectoryNotFoundException) when (!reportMissingFolder)
        {
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(Tag + "Could not write \"" + path + "\": " + ex);
            TryDelete(temp);
            return false;
        }
    }

    // The file as a save writes it: the text and one line end. Any doubt (no file, no read) means write.
    private static bool HoldsAlready(string path, ReadOnlySpan<byte> text)
    {
        if (!TryReadBytes(path, out var bytes, out _) || bytes.Length != text.Length + 1)
        {
            return false;
        }

        return bytes[^1] == (byte)'\n' && text.SequenceEqual(bytes.AsSpan(0, text.Length));
    }

    // False with no failure when the file is simply not there (any more).
    private static bool TryReadBytes(string path, out byte[] bytes, out string? failure)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            bytes = [];
            failure = null;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            failure = ex.Message;
            return false;
        }
    }

    private static T? TryParse<T>(ReadOnlySpan<byte> bytes, out string? reason)
        where T : class, IJsonRecord<T>
    {
        if (bytes.StartsWith(Utf8ByteOrderMark))
        {
            bytes = bytes[3..];
        }

        try
        {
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
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // The reader reports a text that is no text (bytes that are not UTF-8, a lone surrogate escape) as an
            // invalid operation.
            reason = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Copies the stored file of a key beside itself as the next "….damaged-N" backup, for a file that did load but
    /// lost part of its content on the way (a damaged entry dropped); the path of the copy, or null when none could
    /// be made, which is logged.
    /// </summary>
    internal string? KeepDamagedCopy(string key)
    {
        var path = KeyToFilePath(key);
        try
        {
            var backup = NextBackupPath(path);
            File.Copy(path, backup, overwrite: false);
            return backup;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(Tag + "No backup of \"" + path + "\" could be kept: " + ex.Message);
            return null;
        }
    }

    private void KeepBackup(string path, string? reason)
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
            TurnSavingOff("\"" + path + "\" could not be read (" + reason + ") and no copy of it could be kept (" + ex.Message +
                "); it is left as it is");
        }
    }

    private static string NextBackupPath(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = path + BackupInfix + n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }

    private void TurnSavingOff(string reason)
    {
        lock (m_Gate)
        {
            TurnSavingOffLocked(reason);
        }
    }

    // Said once: every later save would only repeat it.
    private void TurnSavingOffLocked(string reason)
    {
        if (m_CannotSaveReason is not null)
        {
            return;
        }

        m_CannotSaveReason = reason;
        Debug.LogError(Tag + "Progress cannot be saved in this run: " + reason + ". The game goes on without saving.");
    }

    private static bool IsLockFile(string path) =>
        string.Equals(Path.GetFileName(path), LockFileName, StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary file is harmless; the next start with the lock clears it.
        }
    }

    // The game's hold on its store, kept with the runtime's other subsystems: the runtime disposes it when it ends.
    private sealed class Slot : IDisposable
    {
        public SaveData? Store { get; set; }

        public static Slot Of(EngineRuntime runtime) => runtime.GetService(static _ => new Slot());

        public void Dispose()
        {
            Store?.Dispose();
            Store = null;
        }
    }
}
