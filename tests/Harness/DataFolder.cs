using Engine;

namespace Harness;

/// <summary>
/// A game's data folder for a headless run: a fresh one under the system's temporary folder (deleted on dispose),
/// or a given one (left alone). The game's save store keeps its files in its "SaveData" folder.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly bool m_Owned;

    /// <summary>A fresh, empty folder under the temporary folder, in a subfolder named for its purpose.</summary>
    public DataFolder(string purpose = "plinkora-harness")
        : this(System.IO.Path.Combine(System.IO.Path.GetTempPath(), purpose, Guid.NewGuid().ToString("N")), owned: true)
    {
        Directory.CreateDirectory(Path);
    }

    private DataFolder(string path, bool owned)
    {
        Path = path;
        m_Owned = owned;
    }

    public string Path { get; }

    /// <summary>Where the save store keeps its files.</summary>
    public string SaveDir => System.IO.Path.Combine(Path, "SaveData");

    /// <summary>A folder someone else owns (a probe's, a player's); it stays when this is disposed.</summary>
    public static DataFolder At(string path) => new(System.IO.Path.GetFullPath(path), owned: false);

    /// <summary>
    /// Makes this the running game's data folder (or the thread's, before its game starts); the game's save store
    /// opens on its save folder when first asked for.
    /// </summary>
    public DataFolder UseAsPersistentData()
    {
        Platform.SetPersistentDataPath(Path);
        return this;
    }

    /// <summary>
    /// Gives the running game a store on this folder's save folder, as a test or tool does. Without the exclusive
    /// lock, several processes may save into one folder, as they would on a file system without locks.
    /// </summary>
    public SaveData UseForSaves(bool exclusive = true) => SaveData.Use(new SaveData(SaveDir, exclusive));

    /// <summary>The file the running game's save store keeps a key in.</summary>
    public static string FileOf(string key) => SaveData.Current.KeyToFilePath(key);

    /// <summary>Writes a save file as an earlier session of the running game would have left it.</summary>
    public void WriteSave(string key, string text)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(FileOf(key), text);
    }

    /// <summary>Deletes a folder of its own; the game that saved in it has let go of it (and its lock) when it ended.</summary>
    public void Dispose()
    {
        if (!m_Owned)
        {
            return;
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise for one a run made read-only.
        }
    }
}
