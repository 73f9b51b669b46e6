/*
 * Checks the life of a playing source: start, pause, seek, loop, end, one-shots, deactivation and
 * a change of device. Time moves only when a test steps the headless host, so positions can be
 * predicted as steps times the sample frames per step. Position checks allow a tolerance of one
 * sample frame, because a step is not a whole number of them. The source under test and the
 * device's voice and clip counts are compared together to show that voices are released.
 */
using Engine.Audio;
using Engine.Headless;

namespace Engine.Tests.Audio;

/// <summary>Playback on the null device, which the headless host gets without being told.</summary>
public sealed class AudioSourcePlaybackTests : IDisposable
{
    // 4100 frames at 8 kHz: 0.5125 s, so at 60 frames a second the end falls between frames 30 and 31.
    private const int Frames = 4100;
    private const int Rate = 8000;
    /// <summary>
    /// About 133.33 sample frames pass per host step at pitch 1, which relies on the host stepping
    /// 1/60 s at a time.
    /// </summary>
    private const double PerFrame = Rate / 60.0;

    private readonly AudioTestFiles m_Files = new();
    private readonly HeadlessHost m_Host = new();
    private readonly AudioClip m_Clip;

    public AudioSourcePlaybackTests()
    {
        m_Clip = AudioClip.Load(m_Files.WriteWav("Audio/SE/blip.wav", Frames, 1, Rate));
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Files.Dispose();
    }

    private NullAudioDevice Device => Assert.IsType<NullAudioDevice>(AudioSystem.Get(m_Host.Runtime).Device);

    /// <summary>
    /// Automatic play is off so that a test decides when sound starts; the callback runs last and
    /// can override any of these settings.
    /// </summary>
    private AudioSource NewSource(Action<AudioSource>? init = null) =>
        new GameObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = m_Clip;
            s.PlayOnAwake = false;
            init?.Invoke(s);
        });

    /// <summary>
    /// The last playing frame is 4100 / (133.33 * pitch) rounded down: 30.75 gives 30, 15.375 gives
    /// 15 and 61.5 gives 61.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(0.5f, 1f, 61)]
    [InlineData(1f, 0f, 30)] // a paused game (time scale 0) does not stop sound
    public void Clip_ends_after_its_length_divided_by_pitch(float pitch, float timeScale, int lastPlayingFrame)
    {
        var source = NewSource(s => s.Pitch = pitch);
        Time.TimeScale = timeScale;

        source.Play();
        m_Host.Step(lastPlayingFrame);

        Assert.True(source.IsPlaying);
        Assert.Equal(lastPlayingFrame * PerFrame * pitch, source.TimeSamples, 1.0);

        // One more step crosses the end, which both stops the source and rewinds it to zero.
        m_Host.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void Looping_clip_plays_on_and_wraps_its_position()
    {
        var source = NewSource(s => s.Loop = true);

        source.Play();
        m_Host.Step(100);

        Assert.True(source.IsPlaying);
        // 100 steps are 13333.3 sample frames; three full passes of 4100 leave 1033.3.
        Assert.Equal((100 * PerFrame) % Frames, source.TimeSamples, 1.0);

        // Turning looping off lets the current pass finish. About 3067 sample frames remain, or 23
        // steps, well inside the limit of 40.
        source.Loop = false;
        Assert.True(m_Host.RunUntil(() => !source.IsPlaying, 40));
    }

    [Fact]
    public void Pitch_changed_mid_play_changes_the_rate_from_then_on()
    {
        var source = NewSource();
        source.Play();
        m_Host.Step(10);

        source.Pitch = 2f;
        m_Host.Step(10);

        // Ten steps at pitch 1 and ten at pitch 2 count as thirty, or 4000 sample frames, just
        // short of the end at 4100. Applying the new pitch to the earlier steps would give forty.
        Assert.Equal(30 * PerFrame, source.TimeSamples, 1.0);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_rewinds()
    {
        var source = NewSource();
        source.Play();
        m_Host.Step(10);

        source.Pause();
        m_Host.Step(20);

        Assert.False(source.IsPlaying);
        Assert.Equal(10 * PerFrame, source.TimeSamples, 1.0);

        source.UnPause();
        m_Host.Step(10);

        Assert.True(source.IsPlaying);
        Assert.Equal(20 * PerFrame, source.TimeSamples, 1.0);

        // No step follows, so stopping and rewinding must take effect at once.
        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void Position_set_before_play_is_where_play_starts_and_can_be_moved_while_playing()
    {
        var source = NewSource();
        source.TimeSamples = 3000;

        source.Play();
        // 3000 + 8 * 133.33 = 4066.7 is still inside the clip; the ninth step would reach 4200 and
        // so ends it.
        m_Host.Step(8);

        Assert.Equal(3000 + (8 * PerFrame), source.TimeSamples, 1.0);
        m_Host.Step();
        Assert.False(source.IsPlaying);

        // A start position counts for one play only: after the end, playing again begins at zero
        // and not at 3000. The seek to 0.25 s then lands on 0.25 * 8000 = 2000.
        source.Play();
        Assert.Equal(0, source.TimeSamples);
        source.Time = 0.25f;
        m_Host.Step();

        Assert.Equal(2000 + PerFrame, source.TimeSamples, 1.0);
        Assert.Equal((2000 + PerFrame) / Rate, source.Time, 3);
    }

    [Fact]
    public void One_shots_overlap_on_their_own_voices_and_are_freed_when_done()
    {
        var source = NewSource(s => s.Volume = 0.5f);
        source.Play();
        source.PlayOneShot(m_Clip, 0.5f);
        m_Host.Step(10);
        source.PlayOneShot(m_Clip);

        // One voice for the source itself and one for each one-shot. A one-shot's scale multiplies
        // the source's volume, hence 0.5 * 0.5 = 0.25.
        Assert.Equal(3, Device.VoiceCount);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(0.25f, Device.GetVolume(source.OneShotVoice(0)), 4);

        source.Stop();
        Assert.True(source.IsPlaying == false && source.OneShotCount == 0);

        // A one-shot alone makes the source count as playing.
        source.PlayOneShot(m_Clip);
        Assert.True(source.IsPlaying);
        Assert.True(m_Host.RunUntil(() => !source.IsPlaying, 40));
        // The extra step gives finished one-shots a frame to be cleared away. One voice stays on
        // the device although no one-shots are left.
        m_Host.Step();

        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(1, Device.VoiceCount);
    }

    [Fact]
    public void Deactivating_stops_and_frees_voices_and_play_on_awake_plays_on_enable()
    {
        var source = NewSource(s => s.PlayOnAwake = true);
        var go = source.GameObject;
        m_Host.Step(5);
        source.PlayOneShot(m_Clip);

        go.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, Device.VoiceCount);

        // Playing while the object is inactive has no effect. Activating it starts the clip from
        // zero straight away, before any step.
        source.Play();
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);

        EngineObject.Destroy(go);
        // The counts are read after a frame has run, by which time the destroyed source must also
        // be gone from the audio system's list.
        m_Host.Step();

        Assert.Equal(0, Device.VoiceCount);
        Assert.Equal(0, AudioSystem.Get(m_Host.Runtime).SourceCount);
    }

    [Fact]
    public void A_file_read_again_as_a_new_clip_plays_from_the_clip_the_device_already_holds()
    {
        NewSource().Play();
        m_Host.Step();
        // Taken after the first play, so the clip is already on the device. Each later load makes
        // a separate clip object from the same path, and the count must not grow with them.
        var held = Device.ClipCount;

        // Each scene change empties the resource cache, and the next play reads the file as a new clip.
        for (var visit = 0; visit < 3; visit++)
        {
            var again = AudioClip.Load(m_Clip.FilePath!);
            var source = new GameObject("again").AddComponent<AudioSource>(s => s.Clip = again);
            source.Play();
            m_Host.Step(2);
            Assert.True(source.IsPlaying);
            Assert.Equal(2 * PerFrame, source.TimeSamples, 1.0);
        }

        Assert.Equal(held, Device.ClipCount);
    }

    [Fact]
    public void Installing_a_device_moves_playback_to_it()
    {
        var source = NewSource(s => s.Loop = true);
        source.Play();
        m_Host.Step(3);
        // Kept before the install, because the property looks up the current device on each read
        // and would return the new one afterwards.
        var old = Device;
        var fresh = new NullAudioDevice();

        var system = AudioSystem.Install(m_Host.Runtime, fresh);

        Assert.Same(fresh, system.Device);
        Assert.Equal(0, old.VoiceCount);
        Assert.False(source.IsPlaying);

        // Playback does not carry over by itself: the source is stopped by the switch, and a fresh
        // play starts from zero on the new device.
        source.Play();
        m_Host.Step(2);

        Assert.True(source.IsPlaying);
        Assert.Equal(1, fresh.VoiceCount);
        Assert.Equal(2 * PerFrame, source.TimeSamples, 1.0);
    }
}
