/*
 * These tests check the player's profile: its defaults, what each change stores, the stage and
 * character rules, and how bad volumes are handled. Each test boots a fresh data environment,
 * changes the profile through its methods, then looks at the object in memory, the file on disk,
 * or the profile after a restart. Several delete the file between steps, because its return or
 * absence shows whether a call wrote at all. Tables, device language and prepared files have to be
 * in place before Boot, which reads them.
 */
using Engine;

namespace App.Tests.Data;

public sealed class UserDataTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Builds a stage table with ids 1 to count. The groups cycle through 1 to 5, so stage 5 is in
    /// group 5 and stage 6 is back in group 1.
    /// </summary>
    private static string StageList(int count) =>
        DataTestEnvironment.Table([.. Enumerable.Range(1, count).Select(i => (object)new { m_Id = i, m_GroupId = 1 + ((i - 1) % 5), m_StageId = i })]);

    /// <summary>
    /// Restarts the data layer and returns the profile it reads from disk. A UserData reference
    /// taken earlier belongs to the closed run, so callers must use the returned one.
    /// </summary>
    private UserData Reload()
    {
        m_Env.Shutdown();
        m_Env.Boot();
        return m_Env.User;
    }

    [Fact]
    public void A_first_start_writes_both_files_with_the_defaults()
    {
        // Set before Boot because a new profile takes its language from the device; it appears as
        // m_Language 3 in the expected text.
        Platform.SystemLanguage = SystemLanguage.Russian;

        m_Env.Boot();

        // The whole text is compared, so field order, number format and the closing newline are
        // part of the stored format. Adding or renaming a field breaks this test.
        Assert.Equal(
            "{\"m_UserName\":\"\",\"m_UserId\":\"\",\"m_IsReviewed\":false,\"m_IsOpenNewsEveryoneStage\":false,\"m_CharacterId\":1," +
            "\"m_ClearStageIndex\":0,\"m_BgmVolume\":0.5,\"m_SeVolume\":0.5,\"m_Language\":3,\"m_SkippedStageIndexList\":[]," +
            "\"m_ReleasedCharacterIdList\":[1],\"m_ClearedEveryoneStageIdList\":[]}\n",
            File.ReadAllText(m_Env.UserFile));
        Assert.Equal("{\"m_StageDataList\":[],\"m_ReleasedStageDataIndexList\":[1,2]}\n", File.ReadAllText(m_Env.EditFile));
        var user = m_Env.User;
        Assert.False(user.IsUserCreated);
        Assert.True(user.IsReleaseCharacter(1));
        Assert.Equal(LanguageType.Russian, user.Language);
        Assert.Equal([1, 2], m_Env.Edit.ReleasedStageDataIndexList);
    }

    [Fact]
    public void Every_field_survives_a_restart()
    {
        m_Env.Boot();
        var user = m_Env.User;
        // The name mixes an umlaut, quotation marks and Japanese characters, so both escaping and
        // encoding have to survive the round trip.
        user.CreateUser("Ännchen \"Q\" 名前");
        user.OpenedReview();
        user.OpenedEveryoneStageNews();
        user.ReleaseCharacter(4);
        user.ChangePlayer(4);
        user.SaveClearStage(6);
        // The skip comes after the clear of the same stage, because clearing a skipped stage takes
        // it off the skipped list and would leave nothing to check.
        user.SkipStage(6);
        user.SaveClearEveryoneStage(12);
        user.SaveOption(0.1f, 0.75f);
        user.SaveLanguage(LanguageType.German);
        // The id is generated by CreateUser, so it has to be remembered here to be compared after
        // the restart.
        var id = user.UserId;

        var again = Reload();

        Assert.NotSame(user, again);
        Assert.Equal(("Ännchen \"Q\" 名前", id, true, true), (again.UserName, again.UserId, again.IsReviewed, again.IsOpenNewsEveryoneStage));
        Assert.Equal((4, 6, 0.1f, 0.75f, LanguageType.German), (again.CharacterId, again.ClearStageIndex, again.BgmVolume, again.SeVolume, again.Language));
        Assert.Equal([6], again.SkippedStageIndexList);
        Assert.Equal([1, 4], again.ReleasedCharacterIdList);
        Assert.Equal([12], again.ClearedEveryoneStageIdList);
    }

    [Fact]
    public void CreateUser_makes_a_lower_case_guid_and_marks_the_profile_made()
    {
        m_Env.Boot();

        m_Env.User.CreateUser("Ann");

        Assert.True(m_Env.User.IsUserCreated);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", m_Env.User.UserId);
    }

    [Fact]
    public void A_clear_below_the_highest_stage_that_was_not_skipped_writes_nothing()
    {
        m_Env.Boot();
        m_Env.User.SaveClearStage(5);
        // With the file gone, any write would bring it back, so its absence at the end proves that
        // the lower clear was ignored on disk too.
        File.Delete(m_Env.UserFile);

        m_Env.User.SaveClearStage(3);

        Assert.Equal(5, m_Env.User.ClearStageIndex);
        Assert.False(File.Exists(m_Env.UserFile));
    }

    [Fact]
    public void Skip_then_clear_again_counts_the_stage_once()
    {
        m_Env.Boot();
        var user = m_Env.User;
        user.SaveClearStage(3);

        user.SaveClearStage(4);
        user.SkipStage(4);

        // Stage 4 stays the highest reached, but as a skipped stage it is not counted: 4 less 1
        // gives 3.
        Assert.Equal((4, 3, true), (user.ClearStageIndex, user.ClearStageCount, user.IsSkipStage(4)));
        Assert.Equal([4], user.SkippedStageIndexList);

        // Stage 4 is not above the highest one, yet this clear counts because the stage was
        // skipped: the mark goes and the count rises from 3 to 4.
        user.SaveClearStage(4);

        Assert.Equal((4, 4, false), (user.ClearStageIndex, user.ClearStageCount, user.IsSkipStage(4)));
        Assert.Empty(Reload().SkippedStageIndexList);
    }

    /// <summary>
    /// The next stage is the cleared one plus one, held at the table's last: 41 gives 42, while 100
    /// of 100 stays at 100 and is the one case that counts as complete.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(41, 42, false)]
    [InlineData(99, 100, false)]
    [InlineData(100, 100, true)]
    public void The_next_stage_never_passes_the_last_one(int cleared, int next, bool complete)
    {
        m_Env.UseTables(new Dictionary<string, string?> { ["StageListMaster"] = StageList(100) });
        m_Env.Boot();

        m_Env.User.SaveClearStage(cleared);

        Assert.Equal(next, m_Env.User.GetNextStageIndex());
        Assert.Equal(complete, m_Env.User.IsCompleteStage());
    }

    [Fact]
    public void Repeated_grants_are_stored_once_but_still_written()
    {
        m_Env.Boot();
        var user = m_Env.User;
        user.ReleaseCharacter(2);
        user.SkipStage(7);
        user.SaveClearEveryoneStage(3);
        // Deleting the file before the repeats separates two effects: the lists must not grow, but
        // the calls must still write the file.
        File.Delete(m_Env.UserFile);

        user.ReleaseCharacter(2);
        user.SkipStage(7);
        user.SaveClearEveryoneStage(3);

        Assert.Equal([1, 2], user.ReleasedCharacterIdList);
        Assert.Equal([7], user.SkippedStageIndexList);
        Assert.Equal(1, user.ClearEveryoneStageCount);
        Assert.True(user.IsClearedEveryoneStage(3));
        Assert.True(File.Exists(m_Env.UserFile));
    }

    [Fact]
    public void The_lottery_draws_only_characters_not_yet_owned()
    {
        m_Env.Boot();
        var user = m_Env.User;
        var all = m_Env.Store!.Master!.Get<CharacterMasterData>()!;
        // The first row counts as the character owned from the start, and the last is left out on
        // purpose, so exactly one character remains to be drawn.
        foreach (var row in all.Skip(1).SkipLast(1))
        {
            user.ReleaseCharacter(row.Id);
        }

        // The fixed seed makes the draws repeatable; twenty of them give a wrong pick of an owned
        // character many chances to show.
        Engine.Random.InitState(3);
        for (var n = 0; n < 20; n++)
        {
            Assert.Same(all[^1], user.LottelyUnreleaseCharacter());
        }

        Assert.False(user.IsReleaseCharacter(all[^1].Id));
        Assert.False(user.IsCompleteCharacter());
    }

    [Fact]
    public void With_every_character_owned_the_lottery_gives_none()
    {
        m_Env.Boot();
        foreach (var row in m_Env.Store!.Master!.Get<CharacterMasterData>()!)
        {
            m_Env.User.ReleaseCharacter(row.Id);
        }

        Assert.True(m_Env.User.IsCompleteCharacter());
        Assert.Null(m_Env.User.LottelyUnreleaseCharacter());
    }

    [Fact]
    public void Every_third_call_needs_an_interstitial()
    {
        // The counter is static, so this pattern holds only if it stands at zero when the test
        // begins. Each third call answers true and resets it, which is why it reads zero after six
        // calls.
        var answers = Enumerable.Range(0, 6).Select(_ => UserData.NeedInterstitial()).ToArray();

        Assert.Equal([false, false, true, false, false, true], answers);
        Assert.Equal(0, UserData.InterstitialCount);
    }

    [Fact]
    public void Asking_for_a_type_that_is_not_stored_fails_with_its_name()
    {
        m_Env.Boot();

        // Find and Update must both refuse a type the store does not hold, instead of returning
        // null or quietly storing it.
        var ex = Assert.Throws<InvalidOperationException>(() => m_Env.Store!.Local!.Find<UnstoredRecord>());

        Assert.Equal("UserDataとして登録されていない型が指定されました: UnstoredRecord", ex.Message);
        Assert.Throws<InvalidOperationException>(() => m_Env.Store!.Local!.Update(new UnstoredRecord()));
    }

    [Fact]
    public void The_store_is_a_service_while_its_object_exists()
    {
        var store = m_Env.Boot();

        Assert.Same(store, Tessel.ServInject.ServInjector.Resolve<IDataStore>());
        Assert.Equal("DataStore", store.GameObject.Name);
        Assert.True(store.Local!.Has<UserData>());

        store.Dispose();
        // The service is looked up after one host step, so its removal is checked once the frame
        // has run, not directly after Dispose.
        m_Env.Host.Step();

        Assert.Null(Tessel.ServInject.ServInjector.Resolve<IDataStore>());
    }

    /// <summary>
    /// Finite volumes are clamped to 0 to 1, so 1.5 becomes 1 and -0.25 becomes 0. NaN and the
    /// infinities are refused and leave 0.5, the value of a new profile. The two arguments are
    /// judged separately: a bad one does not stop the other from being stored.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.3f, 0.5f, 0.3f)]
    [InlineData(0.3f, float.NaN, 0.3f, 0.5f)]
    [InlineData(float.PositiveInfinity, 0.2f, 0.5f, 0.2f)]
    [InlineData(0.2f, float.NegativeInfinity, 0.2f, 0.5f)]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity, 0.5f, 0.5f)]
    [InlineData(1.5f, -0.25f, 1f, 0f)]
    [InlineData(float.MaxValue, float.MinValue, 1f, 0f)]
    public void Volumes_are_clamped_and_values_that_are_not_numbers_refused_so_every_later_save_still_lands(
        float bgm, float se, float expectedBgm, float expectedSe)
    {
        m_Env.Boot();
        var user = m_Env.User;

        user.SaveOption(bgm, se);
        // JSON has no number for NaN or infinity, so one kept in the profile could make later
        // saves fail. These two saves show that unrelated changes still reach the file.
        user.SaveClearStage(3);
        user.SaveUserName("Ann");

        Assert.Equal((expectedBgm, expectedSe), (user.BgmVolume, user.SeVolume));
        var stored = m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey)!;
        Assert.Equal((expectedBgm, expectedSe, 3, "Ann"), (stored.BgmVolume, stored.SeVolume, stored.ClearStageIndex, stored.UserName));
        Assert.DoesNotContain(m_Env.Log.Lines, l => l.Severity >= LogSeverity.Error);
        // One warning is expected per refused argument and none for clamping: NaN with 0.3 gives
        // one, two infinities give two, 1.5 with -0.25 gives none.
        Assert.Equal(
            (float.IsFinite(bgm) ? 0 : 1) + (float.IsFinite(se) ? 0 : 1),
            m_Env.Log.Lines.Count(l => l.Severity == LogSeverity.Warning && l.Message.Contains("volume of", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stored_volumes_outside_the_range_read_clamped()
    {
        // Nothing has booted yet, so the folder must be created by hand before the file is
        // planted.
        Directory.CreateDirectory(m_Env.Saves.BaseDir!);
        File.WriteAllText(m_Env.UserFile, "{\"m_BgmVolume\":7,\"m_SeVolume\":-1e30,\"m_CharacterId\":1}");

        m_Env.Boot();

        // The file's 7 reads as 1 and its -1e30 as 0, so the range holds for loaded values as well
        // as for those passed to SaveOption.
        Assert.Equal((1f, 0f), (m_Env.User.BgmVolume, m_Env.User.SeVolume));
    }

    /// <summary>
    /// Implements the interface with an empty Bind so that it can be passed to Find and Update,
    /// while never being registered with the store.
    /// </summary>
    private sealed class UnstoredRecord : IMasterBinder
    {
        public void Bind(IMasterDataHandler master)
        {
        }
    }
}
