using Plinkora.Tools.CrashProbe;

namespace App.Tests.Data;

/// <summary>
/// The crash probe's judgement of a file a killed game left: only the state last reported saved, or that state with a
/// first part of the saves announced since, passes; lost progress, a skipped save, a save out of place, a vanished file
/// and a torn file fail. A probe that passed anything would prove nothing.
/// </summary>
public sealed class CrashLedgerTests : IDisposable
{
    private const string User = """{"m_ClearStageIndex":3,"m_BgmVolume":0.5,"m_SeVolume":0.5,"m_Language":1,"m_IsReviewed":false}""";
    private const string SlotOne = """{"i":1,"ro":[],"lo":[],"io":[]}""";
    private const string SlotThree = """{"i":3,"ro":[{"i":1001,"t":0,"x":0,"y":200,"a":0}],"lo":[],"io":[]}""";
    private const string NewThree = """{"i":3,"ro":[{"i":1001,"t":0,"x":50,"y":200,"a":0}],"lo":[],"io":[]}""";
    private const string SlotFour = """{"i":4,"ro":[],"lo":[],"io":[]}""";

    private readonly TempDataFolder m_Folder = new("crash-ledger");

    public void Dispose()
    {
        m_Folder.Dispose();
    }

    private static string Edit(string released, params string[] stages) =>
        "{\"m_StageDataList\":[" + string.Join(",", stages) + "],\"m_ReleasedStageDataIndexList\":[" + released + "]}";

    public static TheoryData<string, string[], string?, bool> Cases => new()
    {
        // The player data after "clear 4" then "review" were announced and before either was reported.
        { User, ["clear 4", "review"], User, true },
        { User, ["clear 4", "review"], User.Replace("\"m_ClearStageIndex\":3", "\"m_ClearStageIndex\":4", StringComparison.Ordinal), true },
        { User, ["clear 4", "review"], User.Replace(":3", ":4", StringComparison.Ordinal).Replace("false", "true", StringComparison.Ordinal), true },
        // Written in another order of members and with spaces, it is the same state.
        { User, [], """{ "m_IsReviewed": false, "m_Language": 1, "m_SeVolume": 0.5, "m_BgmVolume": 0.5, "m_ClearStageIndex": 3 }""", true },
        // The second save landed without the first.
        { User, ["clear 4", "review"], User.Replace("false", "true", StringComparison.Ordinal), false },
        // Progress that had been reported saved went back.
        { User, ["clear 4"], User.Replace(":3", ":2", StringComparison.Ordinal), false },
        // A clear below the progress changes nothing, so the file must not change either.
        { User, ["clear 2"], User, true },
        { User, ["clear 2"], User.Replace(":3", ":2", StringComparison.Ordinal), false },
        { User, ["option 0.25 1"], User.Replace("\"m_BgmVolume\":0.5,\"m_SeVolume\":0.5", "\"m_BgmVolume\":0.25,\"m_SeVolume\":1", StringComparison.Ordinal), true },
        { User, ["option 0.25 1"], User.Replace("\"m_BgmVolume\":0.5", "\"m_BgmVolume\":0.25", StringComparison.Ordinal), false },
        { User, ["language 4"], User.Replace("\"m_Language\":1", "\"m_Language\":4", StringComparison.Ordinal), true },
        // A file that had been written is gone.
        { User, [], null, false },
        // The edit slots: a slot saved again is replaced where it stands; a new one goes at the end.
        { Edit("1,2,3", SlotOne, SlotThree), ["slot 3 " + NewThree], Edit("1,2,3", SlotOne, NewThree), true },
        { Edit("1,2,3", SlotThree, SlotOne), ["slot 3 " + NewThree], Edit("1,2,3", SlotOne, NewThree), false },
        { Edit("1,2,3,4", SlotOne, SlotThree), ["slot 4 " + SlotFour], Edit("1,2,3,4", SlotOne, SlotThree, SlotFour), true },
        { Edit("1,2,3", SlotOne, SlotThree), ["delete 1"], Edit("1,2,3", SlotThree), true },
        { Edit("1,2,3", SlotOne, SlotThree), ["delete 1"], Edit("1,2,3"), false },
        { Edit("1,2", SlotOne), ["expand 3"], Edit("1,2,3", SlotOne), true },
        { Edit("1,2,3", SlotOne), ["expand 3"], Edit("1,2,3,3", SlotOne), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_killed_game_may_leave_only_its_last_reported_state_or_a_first_part_of_the_saves_it_announced(
        string reported, string[] announced, string? found, bool allowed)
    {
        var ledger = new FileLedger("test", reported);
        ledger.BeginRun();
        Assert.Null(ledger.Report(reported));
        foreach (var change in announced)
        {
            ledger.Announce(change.Split(' ', 3));
        }

        var failure = ledger.Check(found);

        Assert.True(allowed == (failure is null), failure ?? "passed");
        Assert.False(ledger.HasPending);
    }

    [Fact]
    public void The_next_start_must_read_what_the_kill_left_and_a_folder_nobody_wrote_may_hold_nothing_or_the_default()
    {
        var ledger = new FileLedger("test", User);
        Assert.Null(ledger.Check(null));
        Assert.Null(ledger.Check(User));

        var advanced = User.Replace(":3", ":4", StringComparison.Ordinal);
        ledger.BeginRun();
        ledger.Announce(["clear", "4"]);
        Assert.Null(ledger.Check(advanced));

        // The kill left clear 4 on disk; a start that comes up with clear 3 read something else than the file.
        ledger.BeginRun();
        Assert.NotNull(ledger.Report(User));
        ledger.BeginRun();
        Assert.Null(ledger.Report(User));
        Assert.Equal(FileLedger.Normal(User), ledger.Known);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"m_ClearStageIndex\":7,\"m_Char")]
    [InlineData("{\"m_ClearStageIndex\":7}{\"m_ClearStageIndex\":8}")]
    [InlineData("{\"m_StageDataList\":[{\"i\":1,\"ro\":[],\"lo\":[],\"io\":[]}],\"m_ReleasedStageDataIndexList\":[1,2]}\n{")]
    public void A_file_the_game_would_not_read_whole_is_a_failure_of_the_probe(string content)
    {
        var saveDir = Path.Combine(m_Folder.Path, "SaveData");
        Directory.CreateDirectory(saveDir);
        string user, edit;
        using (var saves = new SaveData(saveDir, exclusive: false))
        {
            user = saves.KeyToFilePath(UserDataStore.UserDataKey);
            edit = saves.KeyToFilePath(UserDataStore.EditStageDataKey);
        }

        File.WriteAllText(user, content);
        File.WriteAllText(edit, Edit("1,2", SlotOne) + "\n");

        var (userText, editText, failures) = Probe.ReadFiles(saveDir);

        Assert.Null(userText);
        Assert.Contains("player data file does not read back whole", Assert.Single(failures), StringComparison.Ordinal);
        Assert.Equal(FileLedger.Normal(Edit("1,2", SlotOne)), FileLedger.Normal(editText!));
    }
}
