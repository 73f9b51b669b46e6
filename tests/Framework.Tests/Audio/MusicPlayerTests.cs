/*
 * Drives a music player through track changes, pushes, pops, pauses and stops, and checks its
 * stack of entries as well as the audio sources that play them. A change or push asks the manual
 * provider for a track, which stays pending until the test completes it by name, so a test decides
 * when a load arrives relative to other calls. Fades advance only as the world steps frames, and
 * the expected volumes follow from the seconds stepped. The player has to be disposed before the
 * world it plays in.
 */
using Tessel.Audio;

namespace Framework.Tests.Audio;

public sealed class MusicPlayerTests : IDisposable
{
    private readonly AudioWorld m_World = new();
    private readonly ManualProvider m_Provider = new();
    private readonly MusicPlayerImpl<string> m_Player;

    /// <summary>
    /// The provider implements both the sound and the music interface; the cast makes it count as a
    /// music provider here.
    /// </summary>
    public MusicPlayerTests() => m_Player = SoundControl.CreatePlayer((IMusicProvider<string>)m_Provider);

    private IReadOnlyList<MusicObject> Active => m_Player.PlayingMusic.Playing;

    /// <summary>
    /// The player goes first because the world then releases the sound manager and the game. One
    /// test disposes the player itself, so a second disposal has to be harmless.
    /// </summary>
    public void Dispose()
    {
        m_Player.Dispose();
        m_World.Dispose();
    }

    private static MusicInfo Track(string name, float seconds = 10f, float volume = 1f) =>
        new() { Clip = AudioWorld.Clip(name, seconds), Volume = volume };

    /// <summary>Changes to a track, loads it at once and lets it reach full volume.</summary>
    private MusicObject Start(string name, float fade = 0f)
    {
        // The provider only records the load, so the completion below must come after this call;
        // without a pending load of that name it fails the test.
        m_Player.Change(name, fade, false);
        m_Provider.CompleteMusic(name, Track(name));
        // The extra 0.05 s makes sure the fade has ended in spite of rounding to whole frames.
        m_World.StepSeconds(fade + 0.05f);
        // The cast to object compares references, not text, so only an object playing this very
        // string instance matches. Leaving out stopping objects skips a track that is still fading
        // out.
        return Active.Single(o => o.Request?.Param == (object)name && !o.IsStopping);
    }

    [Fact]
    public void A_track_plays_looping_into_the_providers_group_and_fades_in()
    {
        var group = new Engine.Audio.AudioMixer("M").AddGroup("BGM");
        m_Provider.MixerGroup = group;
        m_Player.Change("theme", 1f, false);
        Assert.Empty(Active);
        m_Provider.CompleteMusic("theme", Track("theme", 2f, volume: 0.8f));

        var obj = Assert.Single(Active);
        Assert.True(obj.Source.IsPlaying);
        Assert.True(obj.Source.Loop);
        Assert.Equal(0, obj.Source.Priority);
        Assert.Same(group, obj.Source.OutputAudioMixerGroup);
        Assert.Equal(0f, obj.Source.Volume);
        Assert.Equal("MusicObject", obj.GameObject.Name);

        m_World.StepSeconds(0.5f);
        // Halfway through the 1 s fade: 0.5 times the track's volume of 0.8 gives 0.4.
        Assert.Equal(0.4f, obj.Source.Volume, 0.02f);
        // Brings the total to 3 s on a clip of 2 s, so a source that is still playing must have
        // looped.
        m_World.StepSeconds(2.5f);
        Assert.Equal(0.8f, obj.Source.Volume, 0.001f);
        Assert.True(obj.Source.IsPlaying);
    }

    [Fact]
    public void A_change_before_the_previous_track_has_loaded_ignores_that_load()
    {
        m_Player.Change("A", 0.5f, false);
        m_Player.Change("B", 0.5f, false);

        m_Provider.CompleteMusic("A", Track("A"));
        m_World.Host.Step();
        Assert.Empty(Active);

        m_Provider.CompleteMusic("B", Track("B"));
        m_World.Host.Step();
        Assert.Equal("B", Assert.Single(Active).Request!.Param);
        Assert.Equal("B", m_Player.Current);
        // A change replaces the top entry instead of adding one, so two changes leave a single
        // entry.
        Assert.Equal(1, m_Player.Stack.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_same_parameter_object_counts_as_the_current_track(bool sameObject)
    {
        // Builds a string at run time on purpose: equal literals would be one interned object, and
        // the two cases could not be told apart.
        var name = new string("field".AsSpan());
        var playing = Start(name);
        var again = sameObject ? name : new string("field".AsSpan());

        m_Player.Change(again, 0.2f, false);

        Assert.Equal(sameObject ? 1 : 2, m_Provider.Requests.Count);
        if (sameObject)
        {
            Assert.Same(playing, Assert.Single(Active));
            Assert.False(playing.IsStopping);
        }
        else
        {
            // The old track plays on while the new one loads. Only the completed load starts its
            // fade-out, and then both objects are active for the crossfade.
            Assert.False(playing.IsStopping);
            m_Provider.CompleteMusic(again, Track(again));
            Assert.True(playing.IsStopping);
            Assert.Equal(2, Active.Count);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Popping_back_resumes_at_the_stored_sample_position_only_when_asked(bool startLastPosition)
    {
        Start("A");
        m_World.StepSeconds(1f);
        m_Player.Push("B", 0.1f);
        m_Provider.CompleteMusic("B", Track("B"));
        // Long enough for A's 0.1 s fade-out to end, so A has given up its object and the pop has
        // to load it again.
        m_World.StepSeconds(0.3f);
        var stored = m_Player.Stack.Top!.Main;
        Assert.Equal("B", stored.Param);
        Assert.Single(Active);

        m_Player.Pop(0.1f, startLastPosition);
        var requestA = m_Player.Stack.Top!.Main;
        // Read before the load completes, because this stored position is where the source is
        // expected to start.
        var position = requestA.Position;
        m_Provider.CompleteMusic("A", Track("A"));

        var resumed = Active.Single(o => o.Request == requestA);
        if (startLastPosition)
        {
            // A was heard for about 1.1 s (the last 0.1 s fading out) before it stopped.
            Assert.InRange(position, 44100 * 1.0, 44100 * 1.2);
            Assert.Equal(position, resumed.Source.TimeSamples);
        }
        else
        {
            Assert.Equal(0, position);
            Assert.Equal(0, resumed.Source.TimeSamples);
        }
    }

    [Fact]
    public void Popping_the_only_entry_fades_the_music_out_and_stops_it()
    {
        var obj = Start("solo");
        m_Player.Pop(0.2f, false);

        Assert.Null(m_Player.Current);
        Assert.True(obj.IsStopping);
        // Just past the 0.2 s fade. The finished object is deactivated and counted as idle, not
        // destroyed.
        m_World.StepSeconds(0.25f);
        Assert.Empty(Active);
        Assert.False(obj.Source.IsPlaying);
        Assert.False(obj.GameObject.ActiveSelf);
        Assert.Equal(1, m_Player.PlayingMusic.IdleCount);
    }

    [Fact]
    public void A_push_of_the_current_track_keeps_the_music_going_and_the_pop_returns_without_a_restart()
    {
        var obj = Start("same");
        // Both calls pass the same literal, hence the same object, so the push adds an entry but
        // asks for no load and there is nothing to complete.
        m_Player.Push("same", 0.2f);
        Assert.Equal(2, m_Player.Stack.Count);
        m_Player.Pop(0.2f, true);

        Assert.Same(obj, Assert.Single(Active));
        Assert.False(obj.IsStopping);
        Assert.Single(m_Provider.Requests);
    }

    [Fact]
    public void Stopping_a_half_faded_track_takes_that_fraction_of_the_fade_out_time()
    {
        m_Player.Change("rise", 4f, false);
        m_Provider.CompleteMusic("rise", Track("rise"));
        m_World.StepSeconds(1f);
        var obj = Assert.Single(Active);
        // 1 s into a fade of 4 s gives 0.25.
        Assert.Equal(0.25f, obj.FadeValue, 0.01f);

        m_Player.Stop(2f);
        // From a fade value of 0.25, a fade-out of 2 s takes only 0.25 * 2 = 0.5 s. After 0.45 s
        // the volume is about 0.25 - 0.45 / 2 = 0.025, and 0.1 s later the track is gone.
        m_World.StepSeconds(0.45f);
        Assert.True(obj.Source.IsPlaying);
        Assert.InRange(obj.Source.Volume, 0.001f, 0.05f);
        m_World.StepSeconds(0.1f);
        Assert.Empty(Active);
    }

    [Fact]
    public void Pause_fades_out_and_holds_the_position_and_a_resume_during_that_fade_does_nothing()
    {
        var obj = Start("loop");
        m_Player.Pause(0.5f);
        m_World.StepSeconds(0.25f);
        Assert.Equal(0.5f, obj.FadeValue, 0.05f);
        // Comes while the pause is still fading and must be ignored: 0.3 s later, past the 0.5 s
        // fade, the track is paused all the same.
        m_Player.Resume(0.5f);
        m_World.StepSeconds(0.3f);

        Assert.True(obj.IsPause);
        Assert.False(obj.Source.IsPlaying);
        var held = obj.Source.TimeSamples;
        m_World.StepSeconds(0.5f);
        Assert.Equal(held, obj.Source.TimeSamples);

        // Once the pause has taken hold, a resume restarts the source within the call; only the
        // volume needs further frames to rise.
        m_Player.Resume(0.5f);
        Assert.False(obj.IsPause);
        Assert.True(obj.Source.IsPlaying);
        m_World.StepSeconds(0.55f);
        Assert.Equal(1f, obj.FadeValue);
        Assert.Equal(1f, obj.Source.Volume);
    }

    [Fact]
    public void Stopping_a_paused_track_finishes_it_at_once()
    {
        var obj = Start("held");
        m_Player.Pause(0f);
        m_World.Host.Step(2);
        Assert.True(obj.IsPause);

        m_Player.Stop(2f);
        // A paused track has nothing audible to fade, so one frame ends it despite the 2 s asked
        // for, and its request is cleared.
        m_World.Host.Step();

        Assert.Empty(Active);
        Assert.Null(obj.Request);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_old_track_plays_on_until_the_new_one_has_loaded_unless_the_change_skips_the_wait(bool skipLoadWait)
    {
        var old = Start("old");
        m_Player.Change("new", new MusicPlayConfig { FadeInTime = 0.5f, FadeOutTime = 0.5f, SkipLoadWait = skipLoadWait }, false);
        m_World.StepSeconds(1f);

        // After 1 s with the wait skipped, the old track has finished its 0.5 s fade-out and
        // nothing is active until the load arrives. Otherwise the old track is still the one
        // playing.
        Assert.Equal(skipLoadWait, old.IsStopping);
        Assert.Equal(skipLoadWait ? 0 : 1, Active.Count);

        m_Provider.CompleteMusic("new", Track("new"));
        m_World.StepSeconds(0.6f);
        Assert.Equal("new", Assert.Single(Active).Request!.Param);
    }

    [Fact]
    public void A_track_that_cannot_be_loaded_fades_the_old_one_out_and_nothing_new_plays()
    {
        var old = Start("old");
        m_Player.Change("broken", 0.2f, false);
        m_Provider.CompleteMusic("broken", null, new FileNotFoundException("Not Found AudioClip.", "broken"));

        // A failed load ends the wait just as a successful one does, so the old track is not left
        // playing.
        Assert.True(old.IsStopping);
        m_World.StepSeconds(0.3f);
        Assert.Empty(Active);
    }

    [Fact]
    public void A_change_with_a_cleared_stack_drops_every_entry_and_a_track_already_loaded_is_reused()
    {
        Start("A");
        m_Player.Push("B", 0f);
        m_Provider.CompleteMusic("B", Track("B"));
        // The flag clears the stack, so the entries for A and B give way to one new entry for B.
        m_Player.Change("B", 0f, true);

        Assert.Equal(1, m_Player.Stack.Count);
        Assert.Equal("B", m_Player.Current);

        // The new entry found its track on the object still playing it, so nothing loaded again.
        Assert.Equal(["A", "B"], m_Provider.Requests);
        // The playing object now carries the new entry's request. No frame has run since the push,
        // so the check allows for A's object still being in the list.
        Assert.Contains(Active, o => o.Request == m_Player.Stack.Top!.Main);
    }

    [Fact]
    public void A_disposed_player_does_nothing_and_its_objects_go_on_the_next_frame()
    {
        var obj = Start("end");
        // Taken before the disposal so that its end can be checked afterwards.
        var playing = m_Player.PlayingMusic;
        m_Player.Dispose();

        m_Player.Change("later", 0f, false);
        m_Player.Push("later", 0f);
        Assert.Single(m_Provider.Requests);
        Assert.Null(m_Player.Current);

        // The engine objects are destroyed by the frame, not by the disposal itself.
        m_World.Host.Step();
        Assert.False(Engine.EngineObject.IsAlive(playing));
        Assert.False(Engine.EngineObject.IsAlive(obj.GameObject));
    }
}
