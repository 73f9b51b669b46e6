using Engine;

namespace App.Services;

/// <summary>
/// Holds the data folder for one running game. Two games on one folder would each keep their own copy of the
/// player's progress and overwrite the other's saves, so a second start is refused while the first holds the lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "plinkora.lock";

    private readonly FileStream m_Stream;

    private DataFolderLock(FileStream stream) => m_Stream = stream;

    /// <summary>Takes the folder's lock; null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // No sharing: the operating system releases it with the process, even when the game crashes.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException ex)
        {
            Debug.LogWarning("[DataFolderLock] " + path + " is held by another game: " + ex.Message);
            return null;
        }
    }

    public void Dispose() => m_Stream.Dispose();
}
