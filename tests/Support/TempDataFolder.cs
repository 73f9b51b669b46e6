using Engine;

namespace Tests.Support;

/// <summary>A private, empty folder under the system's temporary folder, deleted on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder(string purpose = "tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-" + purpose, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Makes this folder the running game's per-user data folder.</summary>
    public TempDataFolder UseAsPersistentData()
    {
        Platform.SetPersistentDataPath(Path);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless; a test must not fail on its way out.
        }
        catch (UnauthorizedAccessException)
        {
            // Likewise for a folder a test made read-only.
        }
    }
}
