/*
 * Checks who may write to the save folder and how the game carries on when it cannot. A test that
 * needs another start gives the environment a new store through UseSaves or SaveData.Use before it
 * boots, and first disposes the old one where the lock must be free. When saving is impossible,
 * CannotSaveReason says why and one error is logged, while progress continues in memory. Who holds
 * the lock is probed by opening the lock file with FileShare.None, which fails while another
 * handle has it.
 */
using Engine;

namespace App.Tests.Data;

/// <summary>The save folder's life: found at first use, locked for one copy of the game, made again when it goes.</summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    private static string LockFile(string saveDir) => Path.Combine(saveDir, ".lock");

    /// <summary>
    /// Counted rather than just looked for, because the tests expect exactly one line however many
    /// saves fail in the run.
    /// </summary>
    private int CannotSaveLines() =>
        m_Env.Log.Lines.Count(l => l.Severity == LogSeverity.Error && l.Message.Contains("Progress cannot be saved in this run", StringComparison.Ordinal));

    [Fact]
    public void A_folder_another_copy_holds_is_read_but_never_written()
    {
        // Kept in a local because the path is needed again after this store is disposed, for the
        // lock file and for the next store.
        var saveDir = m_Env.Saves.BaseDir!;
        File.WriteAllText(m_Env.UserFile, "{\"m_ClearStageIndex\":4,\"m_CharacterId\":1}\n");
        var before = File.ReadAllBytes(m_Env.UserFile);
        // The first copy: the lock as the game takes it, from a second handle, as another process would hold it.
        m_Env.Saves.Dispose();
        // Must be opened before the new store is made, so that store finds the lock taken. It
        // stays open until the test ends.
        using var firstCopy = new FileStream(LockFile(saveDir), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        m_Env.UseSaves(saveDir);

        m_Env.Boot();
        m_Env.User.SaveClearStage(9);
        m_Env.User.SaveUserName("second");

        // The disk still holds 4 while memory holds 9, so the folder was read at boot and left
        // alone by the later saves.
        Assert.Equal(4, m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey)!.ClearStageIndex);
        Assert.Equal(9, m_Env.User.ClearStageIndex);
        Assert.Equal(before, File.ReadAllBytes(m_Env.UserFile));
        // A normal first boot would create the edit file, so its absence shows that the boot did
        // not write either.
        Assert.False(File.Exists(m_Env.EditFile));
        Assert.Contains("another copy of the game is using the save folder \"" + saveDir + "\"", m_Env.Saves.CannotSaveReason, StringComparison.Ordinal);
        // The boot and two saves all had nowhere to write, yet the player is told once.
        Assert.Equal(1, CannotSaveLines());
    }

    [Fact]
    public void The_folder_is_locked_while_the_game_uses_it_and_free_once_it_lets_go()
    {
        m_Env.Boot();
        var lockFile = LockFile(m_Env.Saves.BaseDir!);

        // Assert.Throws wants exactly IOException. A missing lock file would raise the derived
        // FileNotFoundException and fail the test, so this proves that the file exists and is
        // held.
        Assert.Throws<IOException>(() => new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());

        m_Env.Saves.Dispose();
        // The same open now has to succeed; an exception here would fail the test.
        new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
    }

    [Fact]
    public void A_save_folder_that_cannot_be_made_is_reported_with_its_path_and_the_game_runs_on_the_defaults()
    {
        // A file where a folder must go stops the folder being made, whatever rights the test has.
        var blocker = Path.Combine(m_Env.DataDir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var saveDir = Path.Combine(blocker, "SaveData");
        m_Env.UseSaves(saveDir);

        var store = m_Env.StartStore();
        m_Env.User.SaveClearStage(2);
        m_Env.User.SaveOption(0.1f, 0.2f);

        // A folder that cannot be made is no start failure: the store comes up and keeps its data
        // in memory.
        Assert.Null(store.Error);
        Assert.Equal(2, m_Env.User.ClearStageIndex);
        // The check stops at the opening bracket, since the system's own error text follows and
        // differs between platforms.
        Assert.Contains("the save folder \"" + saveDir + "\" could not be made (", m_Env.Saves.CannotSaveReason, StringComparison.Ordinal);
        Assert.Equal(1, CannotSaveLines());
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_persistent_data_folder_that_cannot_be_made_is_reported_with_its_reason_and_the_game_runs_on_the_defaults()
    {
        var blocker = Path.Combine(m_Env.DataDir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var dataDir = Path.Combine(blocker, "plinkora");
        // The game says which variable moves its folder; one of this test's own, so no test beside it sees it.
        var variable = "SAVE_FOLDER_TEST_" + Guid.NewGuid().ToString("N");
        Platform.Identity = new GameIdentity("Save folder test") { DataDirVariable = variable };
        var saved = Environment.GetEnvironmentVariable(variable);
        try
        {
            // No folder chosen by hand: the store finds it from the platform settings, which point under the file.
            Environment.SetEnvironmentVariable(variable, dataDir);
            Platform.SetPersistentDataPath(null);
            SaveData.Use(SaveData.InDataFolder());

            var store = m_Env.StartStore();
            m_Env.User.SaveClearStage(2);

            Assert.Null(store.Error);
            Assert.Equal(2, m_Env.User.ClearStageIndex);
            // Without a data folder there is no save path to name, so BaseDir is null and the
            // reason has to carry the blocking path instead.
            Assert.Null(m_Env.Saves.BaseDir);
            Assert.StartsWith("the persistent data folder could not be made (", m_Env.Saves.CannotSaveReason, StringComparison.Ordinal);
            Assert.Contains(blocker, m_Env.Saves.CannotSaveReason, StringComparison.Ordinal);
            Assert.Equal(1, CannotSaveLines());
        }
        finally
        {
            // The old value is null for a fresh name, and setting null removes the variable. Both
            // settings apply to the whole process, so they are put back even when an assertion
            // fails.
            Environment.SetEnvironmentVariable(variable, saved);
            Platform.SetPersistentDataPath(m_Env.DataDir);
        }
    }

    [Fact]
    public void A_folder_deleted_while_the_game_runs_is_made_again_by_the_next_save_and_locked_again()
    {
        m_Env.Boot();
        m_Env.User.SaveClearStage(2);
        var saveDir = m_Env.Saves.BaseDir!;
        // The lock file goes with the folder, so the handle the store still has no longer guards
        // the path. The next save must make the folder and take a new lock.
        Directory.Delete(saveDir, recursive: true);

        m_Env.User.SaveClearStage(3);

        Assert.Equal(3, m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey)!.ClearStageIndex);
        Assert.Null(m_Env.Saves.CannotSaveReason);
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "The save folder \"" + saveDir + "\" had gone while the game ran"));
        // Losing the folder is worth a warning only, as the save that follows succeeds.
        Assert.DoesNotContain(m_Env.Log.Lines, l => l.Severity >= LogSeverity.Error);
        Assert.Throws<IOException>(() => new FileStream(LockFile(saveDir), FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
    }

    [Fact]
    public void Temporary_files_left_by_a_copy_that_was_killed_are_cleared_when_the_folder_is_taken()
    {
        var saveDir = m_Env.Saves.BaseDir!;
        // Named like a temporary file of the user save, with a suffix from some other run.
        var leftover = m_Env.UserFile + ".4242-17.tmp";
        // Leftovers are cleared when a store takes the folder, so the first store has to let go
        // before the file is planted and a second store takes over.
        m_Env.Saves.Dispose();
        File.WriteAllText(leftover, "{\"m_Use");
        m_Env.UseSaves(saveDir);

        m_Env.Boot();

        Assert.False(File.Exists(leftover));
        Assert.Empty(Directory.GetFiles(saveDir, "*.tmp"));
    }
}
