/*
 * Checks how a data folder is locked for one running copy of the game, against real files in the
 * temp directory. The tests go in through two doors: TryAcquire, where null means somebody else
 * has the folder, and Acquire, which hands back an object with a state and a reason. The
 * distinction under test is between a folder held by another copy and one that merely cannot be
 * used or written. One test swaps in a static fault hook, so it has to put that back before it
 * ends.
 */
namespace App.Tests.Services;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the fresh GUID gives each case its own folder
    /// and no lock file carries over.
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

        // The first lock has to be let go here, before the next attempt; while it is held, the
        // same call returns null, as asserted above.
        first!.Dispose();
        using var again = DataFolderLock.TryAcquire(m_Folder);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("data-dir-is-a-file")]
    [InlineData("a-file-along-the-path")]
    [InlineData("lock-is-a-folder")]
    public void Something_in_the_way_makes_the_folder_unusable_and_is_never_taken_for_another_copy(string kind)
    {
        Directory.CreateDirectory(m_Folder);
        var folder = Path.Combine(m_Folder, "data");
        switch (kind)
        {
            case "data-dir-is-a-file":
                File.WriteAllText(folder, "not a folder");
                break;
            case "a-file-along-the-path":
                File.WriteAllText(folder, "not a folder");
                folder = Path.Combine(folder, "inner");
                break;
            default:
                // A directory sitting under the lock file's own name cannot be opened as a file,
                // although the data folder itself exists and is fine.
                Directory.CreateDirectory(Path.Combine(folder, DataFolderLock.FileName));
                break;
        }

        using var taken = DataFolderLock.Acquire(folder);

        Assert.Equal(DataFolderLock.LockState.Unusable, taken.State);
        Assert.False(string.IsNullOrWhiteSpace(taken.Reason));
        // Null is reserved for a folder held elsewhere, so an unusable folder must still give an
        // object; otherwise a stray file would look like a second running game.
        Assert.NotNull(DataFolderLock.TryAcquire(folder));
    }

    public static TheoryData<string, bool> ReadOnlyFaults => new()
    {
        { "read-only disk", false },
        { "read-only disk", true },
        { "no rights", false },
        { "no rights", true },
    };

    [Theory]
    [MemberData(nameof(ReadOnlyFaults))]
    public void A_folder_that_cannot_be_written_is_played_on_read_only_and_still_keeps_a_second_copy_out(string fault, bool lockFileExists)
    {
        Directory.CreateDirectory(m_Folder);
        var lockFile = Path.Combine(m_Folder, DataFolderLock.FileName);
        if (lockFileExists)
        {
            File.WriteAllText(lockFile, string.Empty);
        }

        // What the operating system raises when the lock file is opened for writing on such a folder.
        DataFolderLock.OpenFault = path => fault == "no rights"
            ? new UnauthorizedAccessException("Access to the path '" + path + "' is denied.")
            : new IOException("Read-only file system : '" + path + "'", 30);
        try
        {
            // The hook is static and outlives this test, which is why it is cleared in the finally
            // block and not after the asserts.
            using var first = DataFolderLock.Acquire(m_Folder);
            Assert.Equal(DataFolderLock.LockState.ReadOnly, first.State);
            Assert.NotNull(first.Reason);

            // Where the lock file is there to hold, a second copy on the same read-only folder is still refused.
            using var second = DataFolderLock.Acquire(m_Folder);
            // With a lock file on disk the first copy has something to hold and the second sees
            // HeldByAnother; without one, nothing can be held and both end as ReadOnly.
            Assert.Equal(lockFileExists ? DataFolderLock.LockState.HeldByAnother : DataFolderLock.LockState.ReadOnly, second.State);
        }
        finally
        {
            DataFolderLock.OpenFault = null;
        }
    }

    [Fact]
    public void Only_a_lock_held_by_another_process_counts_as_held_elsewhere()
    {
        Directory.CreateDirectory(m_Folder);
        var path = Path.Combine(m_Folder, "probe.lock");
        using var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // Opening the same path twice with FileShare.None in one process yields the genuine
        // sharing error of the current platform, so no error code has to be written down for it.
        var sharing = Assert.ThrowsAny<IOException>(() => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        var missing = Assert.ThrowsAny<IOException>(() => new FileStream(Path.Combine(m_Folder, "none", "x"), FileMode.Open));

        Assert.True(DataFolderLock.IsHeldElsewhere(sharing));
        Assert.False(DataFolderLock.IsHeldElsewhere(missing));
        // Codes 30 and 28 arrive as plain IOExceptions too, so the exception type alone cannot
        // decide; the check has to look at the code.
        Assert.False(DataFolderLock.IsHeldElsewhere(new IOException("Read-only file system", 30)));
        Assert.False(DataFolderLock.IsHeldElsewhere(new IOException("No space left on device", 28)));
    }
}
