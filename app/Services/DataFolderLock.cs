using Engine;

namespace App.Services;

/// <summary>
/// Holds the data folder for one running game. Two games on one folder would each keep their own copy of the
/// player's progress and overwrite the other's saves, so a second start is refused while the first holds the lock.
/// Only a lock really held by another copy refuses the start: a folder that cannot be written (read-only) is played
/// on without saving, and a folder that cannot be used at all is told as such, never as "already running".
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "plinkora.lock";

    private readonly FileStream? m_Stream;

    private DataFolderLock(FileStream? stream, LockState state, string? reason)
    {
        m_Stream = stream;
        State = state;
        Reason = reason;
    }

    /// <summary>What became of the folder's lock.</summary>
    public enum LockState
    {
        /// <summary>This game holds the folder.</summary>
        Held,

        /// <summary>The folder cannot be written (a read-only disk, no rights): the game plays on without saving.</summary>
        ReadOnly,

        /// <summary>Another running copy holds the folder: this one must not start on it.</summary>
        HeldByAnother,

        /// <summary>Something that is no folder is in the way (a file named like the folder, a folder named like the lock).</summary>
        Unusable,
    }

    public LockState State { get; }

    /// <summary>Why the folder is not held, in the operating system's words; null when it is.</summary>
    public string? Reason { get; }

    /// <summary>
    /// Tests fail the opening of the lock file through this the way a read-only disk would, whatever rights they run
    /// with: given the lock file, it returns the failure to raise, or null to open it.
    /// </summary>
    internal static Func<string, Exception?>? OpenFault { get; set; }

    /// <summary>Takes the folder's lock; null when another running game holds it (see <see cref="Acquire"/> for the rest).</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var taken = Acquire(folder);
        return taken.State == LockState.HeldByAnother ? null : taken;
    }

    /// <summary>Takes the folder's lock, or says why not; never throws for what is on the disk.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (File.Exists(folder))
        {
            return Unusable("\"" + folder + "\" is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A file somewhere along the path is in the way; a folder that cannot be made otherwise has nothing to
            // play on either.
            return Unusable(ex.Message);
        }

        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            return Unusable("\"" + path + "\" is a folder, not a lock file");
        }

        try
        {
            if (OpenFault?.Invoke(path) is { } fault)
            {
                throw fault;
            }

            // No sharing: the operating system releases it with the process, even when the game crashes.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None), LockState.Held, null);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return HeldByAnother(path, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ReadOnly(path, ex);
        }
    }

    /// <summary>
    /// Whether opening a file failed because another process holds its lock, and not for any other reason of the
    /// disk (read-only, full, gone): the only failure that means another copy is running.
    /// </summary>
    public static bool IsHeldElsewhere(IOException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        if (ex is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            // ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION.
            return ex.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021);
        }

        // The lock is taken without waiting, so a held one answers EWOULDBLOCK (EAGAIN): 11 on Linux, 35 on the BSDs.
        return ex.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose() => m_Stream?.Dispose();

    private static DataFolderLock Unusable(string reason)
    {
        Debug.LogError("[DataFolderLock] The data folder cannot be used: " + reason);
        return new DataFolderLock(null, LockState.Unusable, reason);
    }

    private static DataFolderLock HeldByAnother(string path, IOException ex)
    {
        Debug.LogWarning("[DataFolderLock] " + path + " is held by another game: " + ex.Message);
        return new DataFolderLock(null, LockState.HeldByAnother, ex.Message);
    }

    // Read-only: the lock is still taken on the file as it is when there is one, so two copies on one read-only
    // folder still keep out of each other's way; the save store finds for itself that it cannot write, and says so.
    private static DataFolderLock ReadOnly(string path, Exception writeFailure)
    {
        try
        {
            var shared = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(shared, LockState.ReadOnly, writeFailure.Message);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return HeldByAnother(path, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No lock file to hold (none could be made): nothing is saved by anyone here, so there is nothing to guard.
            return new DataFolderLock(null, LockState.ReadOnly, writeFailure.Message);
        }
    }
}
