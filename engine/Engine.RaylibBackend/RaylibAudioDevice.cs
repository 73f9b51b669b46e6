using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Plays through the sound card with Raylib. Short clips are decoded once and played through sound aliases, so any
/// number of copies of one effect overlap; long clips (and loops or seeks of short ones) play as music streams.
/// Get one with <see cref="TryCreate"/> and hand it to <c>AudioSystem.Install(runtime, device)</c>:
/// <code>AudioSystem.Install(runtime, RaylibAudioDevice.TryCreate()); // null (no sound card) installs the null device</code>
/// The audio system then owns the device and closes it with the runtime.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this stream from disk instead of being decoded whole.</summary>
    public const float StreamAboveSeconds = 10f;

    // Raylib ignores a pitch of zero or below; the clock must follow what is actually heard.
    private const float MinPitch = 0.01f;

    private readonly List<RaylibAudioClipRecord> m_Clips = [];
    private readonly Dictionary<string, int> m_ClipsByPath = new(StringComparer.Ordinal);
    private readonly SlotTable<RaylibAudioVoice> m_Voices = new(64);
    private bool m_Disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    /// <summary>
    /// Opens the default audio output; null, with a warning logged, when there is none (no sound card, no server),
    /// so the host falls back to the silent device instead of failing.
    /// </summary>
    private static Exception? s_OpenFailure;
    private static bool s_OpenStarted;

    /// <summary>
    /// Opens the sound output. It needs nothing of the window, so the host runs it on another thread while the
    /// window opens; it logs nothing itself, <see cref="TryCreate"/> reports what came of it.
    /// </summary>
    public static void OpenDevice()
    {
        s_OpenStarted = true;
        try
        {
            AlsaErrorSilencer.Install();
            // Raylib's own warning would repeat the one line TryCreate logs, which says what it means for the game.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            s_OpenFailure = ex;
        }
    }

    /// <summary>The device, opened here unless <see cref="OpenDevice"/> already ran; null where there is no sound output.</summary>
    public static RaylibAudioDevice? TryCreate()
    {
        if (!s_OpenStarted)
        {
            OpenDevice();
        }

        if (s_OpenFailure is { } ex)
        {
            Debug.LogWarning("The native audio library could not be loaded; the game runs without sound: " + ex.Message);
            return null;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio output could be opened; the game runs without sound");
            return null;
        }

        return new RaylibAudioDevice();
    }

    public AudioClipHandle LoadClip(string? filePath, AudioClipInfo info, out string? error)
    {
        error = null;
        if (filePath is not null && m_ClipsByPath.TryGetValue(filePath, out var known))
        {
            var rec = m_Clips[known];
            error = rec.Silent ? "the audio device could not decode it" : null;
            return new AudioClipHandle(known + 1);
        }

        var clip = new RaylibAudioClipRecord(filePath, info, info.Length > StreamAboveSeconds);
        if (filePath is null)
        {
            clip.Silent = true;
        }
        else if (clip.Streamed)
        {
            var music = Raylib.LoadMusicStream(filePath);
            if (Raylib.IsMusicValid(music))
            {
                clip.IdleStreams.Push(music);
            }
            else
            {
                clip.Silent = true;
            }
        }
        else
        {
            var sound = Raylib.LoadSound(filePath);
            if (Raylib.IsSoundValid(sound))
            {
                clip.Base = sound;
                clip.HasBase = true;
            }
            else
            {
                clip.Silent = true;
            }
        }

        if (clip.Silent && filePath is not null)
        {
            error = "the audio device could not decode it";
        }

        m_Clips.Add(clip);
        if (filePath is not null)
        {
            m_ClipsByPath[filePath] = m_Clips.Count - 1;
        }

        return new AudioClipHandle(m_Clips.Count);
    }

    public AudioVoiceHandle CreateVoice(AudioClipHandle clip)
    {
        var index = clip.Id - 1;
        if (m_Disposed || index < 0 || index >= m_Clips.Count)
        {
            return default;
        }

        var rec = m_Clips[index];
        var voice = new RaylibAudioVoice { Clip = rec, Volume = 1f, Pitch = 1f };
        if (rec.Silent)
        {
            voice.Mode = RaylibVoiceMode.Silent;
        }
        else if (rec.Streamed)
        {
            voice.Mode = AcquireStream(ref voice) ? RaylibVoiceMode.Stream : RaylibVoiceMode.Silent;
        }
        else
        {
            voice.Mode = RaylibVoiceMode.Sound;
            voice.Alias = rec.IdleAliases.Count > 0 ? rec.IdleAliases.Pop() : Raylib.LoadSoundAlias(rec.Base);
            voice.HasAlias = true;
        }

        return new AudioVoiceHandle(m_Voices.Add(voice));
    }

    public void DestroyVoice(AudioVoiceHandle voice)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return;
        }

        ReleaseNative(ref m_Voices.Items[i]);
        m_Voices.RemoveAt(i);
    }

    public void Play(AudioVoiceHandle voice, int startSample)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        startSample = Math.Clamp(startSample, 0, v.Clip.Info.Samples);
        StopNative(ref v);
        v.Clock.Position = startSample;
        v.State = VoiceState.Playing;

        // Aliases can neither seek nor loop without a gap, so those plays of a short clip go through a stream.
        if (v.Mode == RaylibVoiceMode.Sound && (startSample > 0 || v.Loop) && AcquireStream(ref v))
        {
            v.Mode = RaylibVoiceMode.Stream;
        }
        else if (v.Mode == RaylibVoiceMode.Stream && v.HasAlias && startSample == 0 && !v.Loop)
        {
            v.Mode = RaylibVoiceMode.Sound;
        }

        switch (v.Mode)
        {
            case RaylibVoiceMode.Sound:
                Raylib.SetSoundVolume(v.Alias, v.Volume);
                Raylib.SetSoundPitch(v.Alias, NativePitch(v.Pitch));
                Raylib.PlaySound(v.Alias);
                break;
            case RaylibVoiceMode.Stream:
                StartStream(ref v, startSample);
                break;
        }
    }

    public void Pause(AudioVoiceHandle voice)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i) || m_Voices.Items[i].State != VoiceState.Playing)
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        v.State = VoiceState.Paused;
        if (v.Mode == RaylibVoiceMode.Sound)
        {
            Raylib.PauseSound(v.Alias);
        }
        else if (v.Mode == RaylibVoiceMode.Stream)
        {
            Raylib.PauseMusicStream(v.Stream);
        }
    }

    public void Resume(AudioVoiceHandle voice)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i) || m_Voices.Items[i].State != VoiceState.Paused)
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        v.State = VoiceState.Playing;
        if (v.Mode == RaylibVoiceMode.Sound)
        {
            Raylib.ResumeSound(v.Alias);
        }
        else if (v.Mode == RaylibVoiceMode.Stream)
        {
            Raylib.ResumeMusicStream(v.Stream);
        }
    }

    public void Stop(AudioVoiceHandle voice)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            ref var v = ref m_Voices.Items[i];
            StopNative(ref v);
            v.State = VoiceState.Stopped;
            v.Clock.Position = 0;
        }
    }

    public void SetVolume(AudioVoiceHandle voice, float volume)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        v.Volume = volume;
        if (v.HasAlias)
        {
            Raylib.SetSoundVolume(v.Alias, volume);
        }

        if (v.HasStream)
        {
            Raylib.SetMusicVolume(v.Stream, volume);
        }
    }

    public void SetPitch(AudioVoiceHandle voice, float pitch)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        v.Pitch = NativePitch(pitch);
        if (v.HasAlias)
        {
            Raylib.SetSoundPitch(v.Alias, v.Pitch);
        }

        if (v.HasStream)
        {
            Raylib.SetMusicPitch(v.Stream, v.Pitch);
        }
    }

    public void SetLoop(AudioVoiceHandle voice, bool loop)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        v.Loop = loop;

        // The stream reads its loop flag from the copy passed to each update, which is this one.
        v.Stream.Looping = loop;
    }

    public bool IsPlaying(AudioVoiceHandle voice) => m_Voices.TryIndex(voice.Id, out var i) && m_Voices.Items[i].State == VoiceState.Playing;

    public int GetPosition(AudioVoiceHandle voice)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return 0;
        }

        ref var v = ref m_Voices.Items[i];
        if (v.Mode == RaylibVoiceMode.Stream && v.State != VoiceState.Stopped)
        {
            var frames = (int)(Raylib.GetMusicTimePlayed(v.Stream) * v.Clip.Info.Frequency);
            return Math.Clamp(frames, 0, v.Clip.Info.Samples);
        }

        return v.Clock.Sample;
    }

    public void SetPosition(AudioVoiceHandle voice, int sample)
    {
        if (!m_Voices.TryIndex(voice.Id, out var i))
        {
            return;
        }

        ref var v = ref m_Voices.Items[i];
        sample = Math.Clamp(sample, 0, v.Clip.Info.Samples);
        v.Clock.Position = sample;
        if (v.State == VoiceState.Stopped)
        {
            return;
        }

        if (v.Mode == RaylibVoiceMode.Sound && AcquireStream(ref v))
        {
            Raylib.StopSound(v.Alias);
            v.Mode = RaylibVoiceMode.Stream;
            StartStream(ref v, sample);
            if (v.State == VoiceState.Paused)
            {
                Raylib.PauseMusicStream(v.Stream);
            }
        }
        else if (v.Mode == RaylibVoiceMode.Stream)
        {
            SeekStream(ref v, sample);
        }
    }

    public void Update(float unscaledDeltaSeconds)
    {
        if (m_Disposed)
        {
            return;
        }

        var items = m_Voices.Items;
        for (var i = 0; i < m_Voices.HighWater; i++)
        {
            if (!m_Voices.IsUsed(i) || items[i].State != VoiceState.Playing)
            {
                continue;
            }

            ref var v = ref items[i];
            var info = v.Clip.Info;
            switch (v.Mode)
            {
                case RaylibVoiceMode.Silent:
                    if (!v.Clock.Advance(unscaledDeltaSeconds, v.Pitch, info.Frequency, info.Samples, v.Loop))
                    {
                        v.State = VoiceState.Stopped;
                    }

                    break;
                case RaylibVoiceMode.Sound:
                    if (Raylib.IsSoundPlaying(v.Alias))
                    {
                        // The alias has no readable cursor; estimate it, never past the last frame while still heard.
                        v.Clock.Position = Math.Min(v.Clock.Position + ((double)unscaledDeltaSeconds * v.Pitch * info.Frequency), Math.Max(0, info.Samples - 1));
                    }
                    else if (v.Loop)
                    {
                        // Looping was switched on mid-play; restart, as a stream would have wrapped.
                        Raylib.PlaySound(v.Alias);
                        v.Clock.Position = 0;
                    }
                    else
                    {
                        v.State = VoiceState.Stopped;
                        v.Clock.Position = 0;
                    }

                    break;
                case RaylibVoiceMode.Stream:
                    Raylib.UpdateMusicStream(v.Stream);
                    if (!Raylib.IsMusicStreamPlaying(v.Stream))
                    {
                        v.State = VoiceState.Stopped;
                        v.Clock.Position = 0;
                    }

                    break;
            }
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        var items = m_Voices.Items;
        for (var i = 0; i < m_Voices.HighWater; i++)
        {
            if (m_Voices.IsUsed(i))
            {
                ReleaseNative(ref items[i]);
                m_Voices.RemoveAt(i);
            }
        }

        foreach (var clip in m_Clips)
        {
            while (clip.IdleAliases.Count > 0)
            {
                Raylib.UnloadSoundAlias(clip.IdleAliases.Pop());
            }

            while (clip.IdleStreams.Count > 0)
            {
                Raylib.UnloadMusicStream(clip.IdleStreams.Pop());
            }

            if (clip.HasBase)
            {
                Raylib.UnloadSound(clip.Base);
                clip.HasBase = false;
            }
        }

        m_Clips.Clear();
        m_ClipsByPath.Clear();
        Raylib.CloseAudioDevice();
    }

    private static float NativePitch(float pitch) => Math.Max(pitch, MinPitch);

    private static bool AcquireStream(ref RaylibAudioVoice v)
    {
        if (v.HasStream)
        {
            return true;
        }

        var clip = v.Clip;
        if (clip.IdleStreams.Count > 0)
        {
            v.Stream = clip.IdleStreams.Pop();
        }
        else
        {
            if (clip.Path is null)
            {
                return false;
            }

            var music = Raylib.LoadMusicStream(clip.Path);
            if (!Raylib.IsMusicValid(music))
            {
                return false;
            }

            v.Stream = music;
        }

        v.HasStream = true;
        ApplyStreamSettings(ref v);
        return true;
    }

    private static void StartStream(ref RaylibAudioVoice v, int startSample)
    {
        ApplyStreamSettings(ref v);

        // Playing resets the stream's cursor, so the seek has to come after it.
        Raylib.PlayMusicStream(v.Stream);
        if (startSample > 0)
        {
            SeekStream(ref v, startSample);
        }
    }

    /// <summary>Gives the stream the voice's loop flag, volume and pitch, which it may not have had while idle.</summary>
    private static void ApplyStreamSettings(ref RaylibAudioVoice v)
    {
        v.Stream.Looping = v.Loop;
        Raylib.SetMusicVolume(v.Stream, v.Volume);
        Raylib.SetMusicPitch(v.Stream, v.Pitch);
    }

    private static void SeekStream(ref RaylibAudioVoice v, int sample) =>
        Raylib.SeekMusicStream(v.Stream, (float)((double)sample / v.Clip.Info.Frequency));

    private static void StopNative(ref RaylibAudioVoice v)
    {
        if (v.HasAlias)
        {
            Raylib.StopSound(v.Alias);
        }

        if (v.HasStream)
        {
            Raylib.StopMusicStream(v.Stream);
        }
    }

    /// <summary>Stops the voice and gives its alias and stream back to the clip for the next voice.</summary>
    private static void ReleaseNative(ref RaylibAudioVoice v)
    {
        StopNative(ref v);
        if (v.HasAlias)
        {
            v.Clip.IdleAliases.Push(v.Alias);
            v.HasAlias = false;
        }

        if (v.HasStream)
        {
            v.Clip.IdleStreams.Push(v.Stream);
            v.HasStream = false;
        }
    }
}
