using System.Runtime.Versioning;

namespace App.Tests.Data;

/// <summary>
/// The save folder as other processes see it: two copies of the game on one folder, a file the game may not read,
/// and a player's own data folder that no test may touch. The children are real processes; the rights they lack
/// are real file modes.
/// </summary>
[Trait("Category", "Slow")]
[UnsupportedOSPlatform("windows")]
public sealed class SaveProcessTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "plinkora-data-tests", Guid.NewGuid().ToString("N"));

    public SaveProcessTests() => Directory.CreateDirectory(m_Root);

    private string DataDir => Path.Combine(m_Root, "data");

    private string SaveDir => Path.Combine(DataDir, "SaveData");

    private string UserFile => Path.Combine(SaveDir, "5AF4210AFFFEF8BE003D4A3DD7D7DB2F8E92B314.json");

    public void Dispose()
    {
        try
        {
            // Modes a test took away come back first, or the folder could not be cleared.
            foreach (var entry in Directory.EnumerateFileSystemEntries(m_Root, "*", SearchOption.AllDirectories).Prepend(m_Root))
            {
                File.SetUnixFileMode(entry, Directory.Exists(entry) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            Directory.Delete(m_Root, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Fact]
    public void Two_copies_saving_into_one_folder_without_its_lock_never_leave_a_file_that_does_not_parse()
    {
        const int Rounds = 300;
        using var first = SaveChild.Start(["loop", DataDir, "--shared"]);
        using var second = SaveChild.Start(["loop", DataDir, "--shared"]);
        Assert.Equal("ready on", first.ReadLine());
        Assert.Equal("ready on", second.ReadLine());
        // The third process: this test, reading the live file while both write it. The children save until they
        // are killed, so the reading goes on until it has made its reads and each child has saved its rounds since
        // the reading began: however the machine schedules the three processes, the reads fall among the writes.
        using var saves = new SaveData(SaveDir, exclusive: false);
        var firstFrom = first.Rounds;
        var secondFrom = second.Rounds;

        var reads = 0;
        while (reads <= Rounds || first.Rounds - firstFrom < Rounds || second.Rounds - secondFrom < Rounds)
        {
            if (first.Ended || second.Ended)
            {
                break;
            }

            if (!File.Exists(UserFile))
            {
                continue;
            }

            var user = saves.Load<UserData>(UserDataStore.UserDataKey);
            reads++;
            if (user is null)
            {
                Assert.Fail("read " + reads + " found a file that does not parse");
            }

            // Whichever copy wrote it, a file pairs a clear with its own name or the next round's.
            var clear = user.ClearStageIndex;
            if (user.UserName != SaveCrasher.Program.NameOf(clear) && user.UserName != SaveCrasher.Program.NameOf(clear + 1) &&
                !(clear == 0 && user.UserName.Length == 0))
            {
                Assert.Fail("read " + reads + ": clear " + clear + " with a name of " + user.UserName.Length + " characters");
            }
        }

        first.Kill();
        second.Kill();

        Assert.NotNull(saves.Load<UserData>(UserDataStore.UserDataKey));
        Assert.True(reads > Rounds, "too few reads to prove anything: " + reads);
        Assert.True(first.Rounds - firstFrom >= Rounds && second.Rounds - secondFrom >= Rounds, "a copy stopped saving while the file was read");
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_runs_without_saving_and_says_why()
    {
        using var first = SaveChild.Start(["loop", DataDir]);
        Assert.Equal("ready on", first.ReadLine());
        first.WaitForRounds(5);
        using var second = SaveChild.Start(["loop", DataDir]);
        var ready = second.ReadLine();
        Assert.StartsWith("ready off: another copy of the game is using the save folder \"" + SaveDir + "\"", ready, StringComparison.Ordinal);

        first.Kill();
        var files = Directory.GetFiles(SaveDir).Order(StringComparer.Ordinal).ToArray();
        var before = File.ReadAllBytes(UserFile);
        second.WaitForRounds(200);
        second.Kill();

        // Two hundred rounds of changes, and not one byte of the folder moved, though the first copy is gone.
        Assert.Equal(before, File.ReadAllBytes(UserFile));
        Assert.Equal(files, Directory.GetFiles(SaveDir).Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, UnixFileMode, UnixFileMode, string> Untouchable => new()
    {
        {
            "{\"m_ClearStageIndex\":7,\"m_CharacterId\":1}\n", UnixFileMode.None,
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, "exists but cannot be read"
        },
        {
            "{\"m_ClearStageIndex\":7,\"m_Char", UnixFileMode.UserRead | UnixFileMode.UserWrite,
            UnixFileMode.UserRead | UnixFileMode.UserExecute, "cannot be written"
        },
    };

    [Theory]
    [MemberData(nameof(Untouchable))]
    public void A_file_the_game_may_not_read_or_keep_is_left_byte_identical_and_saving_is_off(
        string content, UnixFileMode fileMode, UnixFileMode folderMode, string reason)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(UserFile, content);
        File.SetUnixFileMode(UserFile, fileMode);
        File.SetUnixFileMode(SaveDir, folderMode);
        var files = Directory.GetFiles(SaveDir);

        using var child = SaveChild.Start(["boot", SaveDir], withoutFileRights: true);
        var lines = child.ReadToExit();

        Assert.Contains("found clear 0", lines);
        var saving = Assert.Single(lines, l => l.StartsWith("saving ", StringComparison.Ordinal));
        Assert.StartsWith("saving off: ", saving, StringComparison.Ordinal);
        Assert.Contains(reason, saving, StringComparison.Ordinal);
        Assert.Single(lines, l => l.Contains("Progress cannot be saved in this run", StringComparison.Ordinal));
        File.SetUnixFileMode(UserFile, UnixFileMode.UserRead);
        Assert.Equal(content, File.ReadAllText(UserFile));
        // No backup, no default written beside it; at most the lock of the copy that tried.
        Assert.Equal(files, Directory.GetFiles(SaveDir).Where(f => Path.GetFileName(f) != ".lock"));
    }

    // Read-only, a touch of the player's folder fails the child; writable, it would leave the folder behind.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_touches_no_folder_of_the_player_before_it_is_pointed_at_its_own(bool readOnlyHome)
    {
        var home = Path.Combine(m_Root, "home");
        Directory.CreateDirectory(home);
        if (readOnlyHome)
        {
            File.SetUnixFileMode(home, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        using var child = SaveChild.Start(
            ["boot", SaveDir, "--touch-first"],
            withoutFileRights: true,
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["PLINKORA_DATA_DIR"] = null });
        var lines = child.ReadToExit();

        Assert.Contains("saving on", lines);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        Assert.True(File.Exists(UserFile));
    }
}
