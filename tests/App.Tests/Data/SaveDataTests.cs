/*
 * Checks how player data gets to disk and back: file names, damaged files, failed writes and
 * writes that can be spared. Some tests call Saves directly, which shows plain reading and
 * writing; others go through Boot, which loads the user and edit data and writes back what is
 * missing, damaged or stored in another form. A file that a boot should find is therefore written
 * first, and a second run needs Shutdown before the next Boot. The folder, the log and the
 * WriteFault hook all belong to the environment made for each test.
 */
using Engine;

namespace App.Tests.Data;

public sealed class SaveDataTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Backups lie beside the file and add ".damaged-" and a varying suffix to its full name, hence
    /// the wildcard. The folder must exist, or GetFiles throws.
    /// </summary>
    private static string[] BackupsOf(string file) => Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + ".damaged-*");

    /// <summary>
    /// Pins the exact names: the SHA-1 of the key in upper-case hex, then ".json". If the naming
    /// changed, files already saved under these names would no longer be found.
    /// </summary>
    [Theory]
    [InlineData("user-data-key", "5AF4210AFFFEF8BE003D4A3DD7D7DB2F8E92B314.json")]
    [InlineData("edit-stage-data-key", "B95473268389C971EA45C8360EF8769221135A17.json")]
    public void A_key_is_stored_under_its_sha1(string key, string fileName)
    {
        Assert.Equal(Path.Combine(m_Env.DataDir, "SaveData", fileName), m_Env.Saves.KeyToFilePath(key));
    }

    /// <summary>
    /// The cases fail in different ways: no JSON, JSON cut short, a wrong type, a number beyond 32
    /// bits, and an array where an object is due. The text "null" is valid JSON but holds no
    /// object, so it counts as damaged too.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"m_UserName\":\"Ann\",\"m_ClearStageIndex\":")]
    [InlineData("{\"m_ClearStageIndex\":\"seven\"}")]
    [InlineData("{\"m_ClearStageIndex\":99999999999}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_user_file_is_kept_as_a_backup_and_replaced_by_the_defaults(string content)
    {
        Directory.CreateDirectory(m_Env.Saves.BaseDir!);
        File.WriteAllText(m_Env.UserFile, content);

        m_Env.Boot();

        Assert.Equal(0, m_Env.User.ClearStageIndex);
        Assert.Equal(UserData.CreateDefault().BgmVolume, m_Env.User.BgmVolume);
        // The damaged file must already be replaced on disk, so its text is compared with what the
        // store writes for the user now in memory.
        Assert.Equal(SaveDataForm(m_Env.User), File.ReadAllText(m_Env.UserFile));
        var backup = Assert.Single(BackupsOf(m_Env.UserFile));
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.True(m_Env.Log.Contains(LogSeverity.Error, "It was kept as \"" + backup + "\""));
    }

    [Fact]
    public void A_user_file_with_bytes_that_are_not_text_is_kept_as_a_backup()
    {
        Directory.CreateDirectory(m_Env.Saves.BaseDir!);
        // 0xFF and 0xFE never occur in valid UTF-8, while the JSON around them is well formed. A
        // lenient decoder would swap them for replacement characters and load stage 8; the 0
        // expected below shows that the file was refused.
        byte[] content = [.. "{\"m_UserName\":\""u8, 0xFF, 0xFE, 0x41, .. "\",\"m_ClearStageIndex\":8}"u8];
        File.WriteAllBytes(m_Env.UserFile, content);

        m_Env.Boot();

        Assert.Equal(0, m_Env.User.ClearStageIndex);
        // Compared as bytes, because reading the backup as text would lose the invalid ones.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(BackupsOf(m_Env.UserFile))));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_backup()
    {
        Directory.CreateDirectory(m_Env.Saves.BaseDir!);
        File.WriteAllText(m_Env.EditFile, "first");
        m_Env.Boot();
        m_Env.Shutdown();
        // The first boot has put defaults in place of "first", so this damages a good file anew
        // and calls for a second backup.
        File.WriteAllText(m_Env.EditFile, "second");

        m_Env.Boot();

        // Sorting by name must give the order in which the backups were made, so this also relies
        // on their suffixes growing.
        var backups = BackupsOf(m_Env.EditFile).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["first", "second"], backups.Select(File.ReadAllText));
        Assert.Equal([1, 2], m_Env.Edit.ReleasedStageDataIndexList);
    }

    [Fact]
    public void A_readable_file_leaves_no_backup()
    {
        m_Env.Boot();
        m_Env.User.SaveClearStage(2);
        m_Env.Shutdown();

        m_Env.Boot();

        Assert.Equal(2, m_Env.User.ClearStageIndex);
        Assert.Empty(BackupsOf(m_Env.UserFile));
        Assert.DoesNotContain(m_Env.Log.Lines, l => l.Severity >= LogSeverity.Error);
    }

    /// <summary>
    /// Load is called without a Boot, so only the reading is tested. A null name becomes an empty
    /// string, absent numbers become 0 and the absent list is empty, not null.
    /// </summary>
    [Fact]
    public void Missing_members_read_as_an_empty_object_and_unknown_ones_are_ignored()
    {
        Directory.CreateDirectory(m_Env.Saves.BaseDir!);
        File.WriteAllText(m_Env.UserFile, "{\"m_ClearStageIndex\":9,\"m_FutureField\":{\"x\":[1]},\"m_UserName\":null}");

        var user = m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey)!;

        Assert.Equal((9, "", 0, 0f), (user.ClearStageIndex, user.UserName, user.CharacterId, user.BgmVolume));
        Assert.Empty(user.ReleasedCharacterIdList);
        Assert.Empty(BackupsOf(m_Env.UserFile));
    }

    /// <summary>
    /// Load on its own neither backs up nor logs. Setting a damaged file aside is part of the boot,
    /// so a plain read leaves the folder as it was.
    /// </summary>
    [Fact]
    public void Load_gives_none_for_a_missing_or_damaged_file_without_a_backup()
    {
        Assert.Null(m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey));
        Directory.CreateDirectory(m_Env.Saves.BaseDir!);
        File.WriteAllText(m_Env.UserFile, "{");

        Assert.Null(m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey));
        Assert.Empty(BackupsOf(m_Env.UserFile));
        Assert.Empty(m_Env.Log.Lines);
    }

    [Fact]
    public void A_save_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        m_Env.Boot();

        // A long name followed by a short one: if the file were overwritten in place without being
        // cut, the tail of the 300 characters would remain and the comparison below would fail.
        m_Env.User.SaveUserName(new string('x', 300));
        m_Env.User.SaveUserName("Bo");

        Assert.Equal(SaveDataForm(m_Env.User), File.ReadAllText(m_Env.UserFile));
        // Nothing but the two files and the lock this run holds on the folder.
        Assert.Equal(
            new[] { ".lock", Path.GetFileName(m_Env.UserFile), Path.GetFileName(m_Env.EditFile) }.Order(StringComparer.Ordinal),
            Directory.GetFiles(m_Env.Saves.BaseDir!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_old_file()
    {
        m_Env.Boot();
        m_Env.User.SaveClearStage(4);
        var before = File.ReadAllText(m_Env.UserFile);
        // The hook is asked with the target path before a write; an exception it returns makes
        // that write fail, and null lets it go on. Only the user file is hit here.
        m_Env.Saves.WriteFault = path => path == m_Env.UserFile ? new IOException("No space left on device") : null;

        m_Env.User.SaveClearStage(5);

        Assert.Equal(before, File.ReadAllText(m_Env.UserFile));
        // Memory moves on to 5 while the disk keeps 4, so a failed save does not undo the player's
        // progress in this run.
        Assert.Equal(5, m_Env.User.ClearStageIndex);
        Assert.True(m_Env.Log.Contains(LogSeverity.Error, "Could not write \"" + m_Env.UserFile + "\""));
        Assert.Empty(Directory.GetFiles(m_Env.Saves.BaseDir!, "*.tmp"));

        m_Env.Saves.WriteFault = null;
        // One failure must not block later saves: once the hook is gone, 6 reaches the disk.
        m_Env.User.SaveClearStage(6);

        Assert.Equal(6, m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey)!.ClearStageIndex);
    }

    [Fact]
    public void A_boot_writes_only_the_files_that_do_not_already_hold_what_it_would_write()
    {
        var written = new List<string>();
        // Here the hook only records: it notes each file name and returns null, so the writes go
        // through. SaveDataForm is not used in this test, since its probe file would land in the
        // list.
        m_Env.Saves.WriteFault = path =>
        {
            written.Add(Path.GetFileName(path));
            return null;
        };
        var userName = Path.GetFileName(m_Env.UserFile);
        var editName = Path.GetFileName(m_Env.EditFile);

        // A fresh player's files are made at once.
        m_Env.Boot();
        m_Env.User.SaveClearStage(3);
        // The first two names come from the boot and the third from SaveClearStage.
        Assert.Equal([userName, editName, userName], written);
        var text = File.ReadAllText(m_Env.UserFile);

        // Files that read back as they would be written are left alone.
        m_Env.Shutdown();
        // Cleared after the shutdown, so the list holds only what the next boot writes.
        written.Clear();
        m_Env.Boot();
        Assert.Empty(written);
        Assert.Equal(3, m_Env.User.ClearStageIndex);

        // The same progress in another form (a byte order mark, no final line end) is written back in the store's own.
        m_Env.Shutdown();
        written.Clear();
        File.WriteAllText(m_Env.UserFile, "\uFEFF" + text.TrimEnd('\n'));
        m_Env.Boot();
        Assert.Equal([userName], written);
        Assert.Equal(text, File.ReadAllText(m_Env.UserFile));
        Assert.Equal(3, m_Env.User.ClearStageIndex);
    }

    [Fact]
    public void RemoveAll_deletes_every_file_of_the_folder()
    {
        m_Env.Boot();
        // A file the store never made, to show that RemoveAll is not limited to its own keys.
        File.WriteAllText(Path.Combine(m_Env.Saves.BaseDir!, "other.txt"), "x");

        m_Env.Saves.RemoveAll();

        // The lock stays: deleting it would let a second copy of the game take the folder while this one runs.
        Assert.Equal([".lock"], Directory.GetFiles(m_Env.Saves.BaseDir!).Select(Path.GetFileName));
    }

    // What the store writes for an object: its stored form, then a line end.
    private string SaveDataForm(UserData user)
    {
        // A random key keeps the probe away from real saves, and deleting it keeps it out of
        // folder listings. The store must be able to write, or the read below throws.
        var key = "probe-" + Guid.NewGuid().ToString("N");
        m_Env.Saves.Save(key, user);
        var text = File.ReadAllText(m_Env.Saves.KeyToFilePath(key));
        File.Delete(m_Env.Saves.KeyToFilePath(key));
        return text;
    }
}
