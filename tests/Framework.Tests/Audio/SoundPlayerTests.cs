/*
 * Tests SoundPlayerImpl along with the playing list that pools its sound objects and the contexts
 * that callers hold. A play request asks the provider for a sound unless one is passed in
 * directly, takes an object from the list, and starts it as the host steps; the object goes back
 * to the list when the clip ends or the context is disposed. ManualProvider leaves loads pending
 * until a test completes them, which makes slow, failed and abandoned loads repeatable. Players
 * created without a list share one pool, so several tests look at SharedPlayingList.
 */
using Engine;
using Engine.Audio;
using Tessel.Audio;

namespace Framework.Tests.Audio;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly AudioWorld m_World = new();
    private readonly ManualProvider m_Provider = new();

    public void Dispose() => m_World.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_third_sound_on_a_pool_of_two_fails_unless_forced_and_the_extra_object_goes_on_return(bool force)
    {
        var list = SoundControl.CreatePlayingList("Pool");
        // The pool starts with a limit of 1 and is raised to 2 afterwards, so the two accepted
        // copies also show that the later limit applies. IsCreateIfNotEnough alone decides the
        // fate of the third.
        using var player = new SoundPlayerImpl(m_Provider, new SoundPlayerConfig { PlayingList = list, IsCreateIfNotEnough = force, InitMaxPoolCount = 1 });
        player.MaxPoolCount = 2;
        var info = AudioWorld.Sound("tick", 0.5f);

        var contexts = Enumerable.Range(0, 3).Select(_ => (PlayingSoundContext)player.PlayHandle(info)).ToArray();
        m_World.Host.Step();

        Assert.All(contexts.Take(2), c => Assert.True(c.IsValid));
        if (force)
        {
            Assert.True(contexts[2].IsValid);
            Assert.Equal(3, list.PlayingCount);
        }
        else
        {
            var error = Assert.IsType<NotPoolException>(contexts[2].Error);
            Assert.Equal("プールから音源を確保できませんでした", error.Message);
            Assert.False(contexts[2].IsValid);
            Assert.Equal(2, list.PlayingCount);
        }

        Assert.True(m_World.Host.RunUntil(() => list.PlayingCount == 0, 60));
        // One more frame lets the surplus object of the forced case disappear before live children
        // are counted. Both cases then end with two idle objects, as the pool keeps no more than
        // its limit.
        m_World.Host.Step();
        Assert.Equal(2, list.IdleCount);
        Assert.Equal(2, list.Transform.Children.Count(c => EngineObject.IsAlive(c.GameObject)));
        Assert.All(contexts, c => Assert.False(c.IsValid));
    }

    /// <summary>
    /// IsValid covers the whole life of a request: loading, loaded but not yet started, and
    /// playing. No frame is stepped between Dispose and the checks, so stopping has to happen
    /// within the call, and it leaves no error.
    /// </summary>
    [Fact]
    public void A_context_is_valid_while_loading_and_playing_and_disposing_it_stops_the_sound_at_once()
    {
        var list = SoundControl.SharedPlayingList;
        using var player = new SoundPlayerImpl(m_Provider);
        var context = (PlayingSoundContext)player.PlayHandle("hit");
        Assert.True(context.IsLoading);
        Assert.True(context.IsValid);
        Assert.Equal(2.0f, context.LoadingTimeout);

        m_Provider.CompleteSound("hit", AudioWorld.Sound("hit", 1f));
        Assert.True(context.IsValid);
        m_World.Host.Step();

        Assert.False(context.IsLoading);
        Assert.True(context.IsValid);
        var obj = Assert.Single(AudioWorld.Playing(list));
        Assert.True(obj.Source.IsPlaying);
        Assert.True(obj.GameObject.ActiveSelf);

        context.Dispose();

        Assert.Equal(0, list.PlayingCount);
        Assert.Equal(1, list.IdleCount);
        Assert.False(obj.Source.IsPlaying);
        Assert.Null(obj.Source.Clip);
        Assert.False(obj.GameObject.ActiveSelf);
        Assert.False(context.IsValid);
        Assert.Null(context.Error);
    }

    /// <summary>
    /// An object returned twice would sit in the idle pool twice, and the next two plays would
    /// share it. Playing twice afterwards and counting distinct objects rules that out: one object
    /// is reused, one is new, and the total is 2.
    /// </summary>
    [Fact]
    public void A_context_let_go_of_before_its_sound_starts_returns_the_object_once_and_plays_nothing()
    {
        var list = SoundControl.SharedPlayingList;
        using var player = new SoundPlayerImpl(m_Provider);
        var info = AudioWorld.Sound("gone", 1f);
        player.PlayHandle(info).Dispose();
        m_World.Host.Step();

        Assert.Equal(0, list.PlayingCount);
        Assert.Equal(1, list.IdleCount);

        player.PlayHandle(info);
        player.PlayHandle(info);
        m_World.Host.Step();
        Assert.Equal(2, list.PlayingCount);
        Assert.Equal(2, list.TotalCount);
        Assert.Equal(2, AudioWorld.Playing(list).Distinct().Count());
    }

    [Fact]
    public void A_sound_ends_by_itself_after_its_clip_and_its_object_is_reused()
    {
        var list = SoundControl.SharedPlayingList;
        using var player = new SoundPlayerImpl(m_Provider);
        var info = AudioWorld.Sound("blip", 0.25f);
        var first = (PlayingSoundContext)player.PlayHandle(info);
        m_World.Host.Step();
        var obj = Assert.Single(AudioWorld.Playing(list));
        // Moving the object lets the later check show that reuse resets its position.
        obj.GameObject.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);

        m_World.Host.Step(m_World.Frames(0.2f));
        Assert.True(first.IsValid);
        // About 0.3 s have now run, past the 0.25 s clip; at the check after 0.2 s the sound was
        // still playing.
        m_World.Host.Step(m_World.Frames(0.1f));
        Assert.False(first.IsValid);
        Assert.Equal(0, list.PlayingCount);

        var second = (PlayingSoundContext)player.PlayHandle(info);
        m_World.Host.Step();
        Assert.True(second.IsValid);
        Assert.Same(obj, Assert.Single(AudioWorld.Playing(list)));
        Assert.Equal(System.Numerics.Vector3.Zero, obj.GameObject.Transform.LocalPosition);
        Assert.Equal(1, list.TotalCount);
    }

    /// <summary>
    /// The limit is the default LoadingTimeout of 2 seconds: a load finished after 1 s plays and
    /// one after 3 s does not. It also holds for Play without a handle, where only the playing
    /// count can reveal the outcome.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true, false)]
    [InlineData(1.0f, true, true)]
    [InlineData(3.0f, false, false)]
    [InlineData(1.0f, false, true)]
    public void A_load_slower_than_the_two_second_time_out_is_not_played(float loadSeconds, bool withHandle, bool plays)
    {
        var list = SoundControl.SharedPlayingList;
        using var player = new SoundPlayerImpl(m_Provider);
        var context = withHandle ? (PlayingSoundContext)player.PlayHandle("slow") : null;
        if (!withHandle)
        {
            player.Play("slow");
        }

        m_World.StepSeconds(loadSeconds);
        m_Provider.CompleteSound("slow", AudioWorld.Sound("slow", 1f));
        m_World.Host.Step();

        Assert.Equal(plays ? 1 : 0, list.PlayingCount);
        if (context is not null)
        {
            Assert.Equal(plays, context.IsValid);
            if (!plays)
            {
                // The full name is needed because System has a TimeoutException as well.
                var error = Assert.IsType<Tessel.Audio.TimeoutException>(context.Error);
                Assert.Equal("ロードの遅延でタイムアウトが発生しました", error.Message);
            }
        }
    }

    /// <summary>
    /// Both errors are set inside the completion callback, without a frame in between. A load that
    /// reports neither sound nor error is turned into an AbortException, while a real error is
    /// passed on as the same instance.
    /// </summary>
    [Fact]
    public void A_load_with_neither_sound_nor_error_aborts_and_a_load_error_reaches_the_context()
    {
        using var player = new SoundPlayerImpl(m_Provider);
        var empty = (PlayingSoundContext)player.PlayHandle("a");
        var broken = (PlayingSoundContext)player.PlayHandle("b");
        var failure = new InvalidDataException("bad file");

        m_Provider.CompleteSound("a", null);
        m_Provider.CompleteSound("b", null, failure);

        Assert.Equal("再生を中断しました", Assert.IsType<AbortException>(empty.Error).Message);
        Assert.Same(failure, broken.Error);
        Assert.False(empty.IsValid);
        Assert.False(broken.IsValid);
    }

    [Fact]
    public void A_disposed_player_hands_out_the_shared_empty_context_and_plays_nothing()
    {
        var list = SoundControl.SharedPlayingList;
        var player = new SoundPlayerImpl(m_Provider);
        player.Dispose();

        var byName = player.PlayHandle("a");
        var byInfo = player.PlayHandle(AudioWorld.Sound("a", 1f));
        player.Play("a");
        player.Play(AudioWorld.Sound("a", 1f));
        (bool Ok, Exception? Error)? cached = null;
        // The nullable tuple separates a callback that never ran from one that reported failure; a
        // disposed player must still answer, and do so with an error.
        player.AddCache("a", (ok, error) => cached = (ok, error));
        m_World.Host.Step();

        Assert.Same(PlayingSoundContext.Empty, byName);
        Assert.Same(PlayingSoundContext.Empty, byInfo);
        Assert.False(PlayingSoundContext.Empty.IsValid);
        Assert.False(PlayingSoundContext.Empty.IsLoading);
        Assert.Empty(m_Provider.Requests);
        Assert.Equal(0, list.PlayingCount);
        Assert.NotNull(cached);
        Assert.False(cached.Value.Ok);
        Assert.Equal("disposed sound player.", cached.Value.Error?.Message);
    }

    /// <summary>
    /// Disposing the player does not withdraw the request, so the provider still completes it
    /// later. A sound that arrives then is discarded and the context ends with a null Error,
    /// whereas a failed load leaves its exception there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_disposed_during_a_load_disposes_the_context_with_the_loads_error(bool loadFails)
    {
        var list = SoundControl.SharedPlayingList;
        var player = new SoundPlayerImpl(m_Provider);
        var context = (PlayingSoundContext)player.PlayHandle("late");
        player.Dispose();
        var failure = loadFails ? new IOException("gone") : null;

        m_Provider.CompleteSound("late", loadFails ? null : AudioWorld.Sound("late", 1f), failure);
        m_World.Host.Step();

        Assert.False(context.IsValid);
        Assert.Same(failure, context.Error);
        Assert.Equal(0, list.PlayingCount);
    }

    [Fact]
    public void A_provider_that_refuses_the_load_gives_the_empty_context()
    {
        using var player = new SoundPlayerImpl(m_Provider);
        m_Provider.Take = false;

        Assert.Same(PlayingSoundContext.Empty, player.PlayHandle("nothing"));
    }

    /// <summary>
    /// A plain clip carries no settings of its own, so the player's info falls back to volume 1,
    /// pitch 1, no start control and the formatted path as id. The mixer group comes from the
    /// provider.
    /// </summary>
    [Fact]
    public void A_bare_clip_at_the_path_plays_at_volume_and_pitch_one_under_its_path_as_control_id()
    {
        var clip = AudioWorld.Clip("click", 1f);
        Resources.RegisterAsset("Tests/SoundPlayer/Bare/click", clip);
        var group = new AudioMixer("M").AddGroup("SE");
        var list = SoundControl.SharedPlayingList;
        using var player = new SoundPlayerImpl(new SoundProvider(group, "Tests/SoundPlayer/Bare/{0}"));

        var context = (PlayingSoundContext)player.PlayHandle("click");
        Assert.True(m_World.Host.RunUntil(() => list.PlayingCount == 1, 10));
        m_World.Host.Step();

        var obj = Assert.Single(AudioWorld.Playing(list));
        Assert.True(context.IsValid);
        Assert.Same(clip, obj.Source.Clip);
        Assert.Equal("Tests/SoundPlayer/Bare/click", obj.ControlId);
        Assert.Equal(1f, obj.Info!.Volume);
        Assert.Equal(1f, obj.Info.Pitch);
        Assert.Null(obj.Info.PlayControl);
        Assert.Same(group, obj.Source.OutputAudioMixerGroup);
        Assert.True(obj.Source.IsPlaying);
    }

    [Theory]
    [InlineData("", "boing")]
    [InlineData("springs", "springs")]
    public void A_sound_data_asset_at_the_path_plays_with_its_settings_and_start_control(string controlId, string expectedId)
    {
        // Ending the path in the expected id gives each case its own registered asset.
        var path = "Tests/SoundPlayer/Data/" + expectedId;
        Resources.RegisterAsset(path, new SoundData
        {
            Name = "boing",
            Clip = AudioWorld.Clip("boing", 1f),
            Volume = 1.5f,
            Pitch = 1.25f,
            ControlId = controlId,
            ControlType = StartControl.Type.LimitCount,
            ControlParam1 = 1.9f,
        });
        var list = SoundControl.SharedPlayingList;
        using var player = new SoundPlayerImpl(new SoundProvider(null, "Tests/SoundPlayer/Data/{0}"));

        player.Play(expectedId);
        Assert.True(m_World.Host.RunUntil(() => list.PlayingCount == 1, 10));
        m_World.Host.Step();

        var obj = Assert.Single(AudioWorld.Playing(list));
        Assert.Equal(expectedId, obj.ControlId);
        // The asset's volume of 1.5 reaches the source as 1, while the pitch of 1.25 passes
        // through unchanged.
        Assert.Equal(1f, obj.Source.Volume);
        Assert.Equal(1.25f, obj.Source.Pitch);

        // The count is truncated from 1.9 to 1, so a second copy is refused while the first plays.
        Assert.IsType<LimitCountControl>(obj.Info!.PlayControl);
        player.PlayHandle(obj.Info);
        m_World.Host.Step();
        Assert.Equal(1, list.PlayingCount);
    }

    /// <summary>
    /// The failure arrives through the context, not as an exception from PlayHandle, so the test
    /// steps frames until the context turns invalid. FileName holds the full formatted path, not
    /// the short name.
    /// </summary>
    [Fact]
    public void A_missing_path_fails_the_context_with_a_file_not_found_error_naming_the_path()
    {
        using var player = new SoundPlayerImpl(new SoundProvider(null, "Tests/SoundPlayer/Missing/{0}"));

        var context = (PlayingSoundContext)player.PlayHandle("nothing");
        Assert.True(m_World.Host.RunUntil(() => !context.IsValid, 10));

        var error = Assert.IsType<FileNotFoundException>(context.Error);
        Assert.Equal("Not Found AudioClip.", error.Message);
        Assert.Equal("Tests/SoundPlayer/Missing/nothing", error.FileName);
    }

    /// <summary>
    /// The first two players are disposed by hand because the order in which they go is part of
    /// what is tested.
    /// </summary>
    [Fact]
    public void Players_without_a_list_share_one_pool_whose_limit_only_rises_and_which_goes_after_the_last_player()
    {
        var a = new SoundPlayerImpl(m_Provider);
        var b = new SoundPlayerImpl(m_Provider, new SoundPlayerConfig { InitMaxPoolCount = 20 });
        var shared = SoundControl.SharedPlayingList;
        Assert.Same(shared, a.PlayingList);
        Assert.Same(shared, b.PlayingList);
        Assert.Equal(20, a.MaxPoolCount);

        using (var c = new SoundPlayerImpl(m_Provider, new SoundPlayerConfig { InitMaxPoolCount = 5 }))
        {
            Assert.Equal(20, shared.MaxPoolCount);
            // A configured initial limit of 5 could not lower the shared 20, but assigning
            // MaxPoolCount can, and the change shows through the other players on the list.
            c.MaxPoolCount = 7;
            Assert.Equal(7, a.MaxPoolCount);
        }

        // With c already gone, b is now the only user and must keep the shared list alive. Once b
        // is disposed too, the list is destroyed, and the next access to SharedPlayingList creates
        // another under the root.
        a.Dispose();
        m_World.Host.Step(2);
        Assert.True(EngineObject.IsAlive(shared));

        b.Dispose();
        m_World.Host.Step();
        Assert.False(EngineObject.IsAlive(shared));
        Assert.NotSame(shared, SoundControl.SharedPlayingList);
        Assert.Equal(SoundControl.RootName, SoundControl.SharedPlayingList.Transform.Parent!.GameObject.Name);
    }
}
