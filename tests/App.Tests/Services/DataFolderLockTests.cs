/*
 * Checks that a data folder can be held by one lock at a time, that a different folder is free
 * meanwhile, and that disposing the lock opens the folder again.
 */
namespace App.Tests.Services;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Nothing creates this folder first, so the first acquire also covers a folder that does not
    /// exist yet.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "plinkora-lock-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_refused_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryAcquire(m_Folder);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryAcquire(m_Folder));

        // Another folder is another player.
        using (var other = DataFolderLock.TryAcquire(Path.Combine(m_Folder, "other")))
        {
            Assert.NotNull(other);
        }

        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(m_Folder);
        Assert.NotNull(again);
    }
}
