using Engine;

namespace Harness;

/// <summary>
/// A game's data folder for a headless run: a fresh one under the system's temporary folder (deleted on dispose),
/// or a given one (left alone). The save store keeps its files in its "SaveData" folder.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly bool m_Owned;
    private bool m_SavesHere;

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

    /// <summary>Makes this the calling thread's game's data folder; the save store finds its folder there when first used.</summary>
    public DataFolder UseAsPersistentData()
    {
        Platform.SetPersistentDataPath(Path);
        return this;
    }

    /// <summary>
    /// Points the save store at this folder's save folder. Without the exclusive lock, several processes may save
    /// into one folder, as they would on a file system without locks.
    /// </summary>
    public DataFolder UseForSaves(bool exclusive = true)
    {
        SaveData.UseBaseDir(SaveDir, exclusive);
        m_SavesHere = true;
        return this;
    }

    /// <summary>Makes this the calling thread's game's data folder and points the save store at its save folder.</summary>
    public DataFolder Use(bool exclusive = true) => UseAsPersistentData().UseForSaves(exclusive);

    /// <summary>The file the save store keeps a key in.</summary>
    public static string FileOf(string key) => SaveData.KeyToFilePath(key);

    /// <summary>Writes a save file as an earlier session of the game would have left it.</summary>
    public void WriteSave(string key, string text)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(FileOf(key), text);
    }

    public void Dispose()
    {
        if (!m_Owned)
        {
            return;
        }

        // The save store's lock on the folder goes before the folder does.
        if (m_SavesHere)
        {
            SaveData.Release();
            m_SavesHere = false;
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
