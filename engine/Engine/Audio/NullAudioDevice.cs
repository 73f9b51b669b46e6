namespace Engine.Audio;

/// <summary>
/// A device that plays nothing but keeps every voice's clock: positions advance with real frame time and pitch,
/// and a non-looping voice stops when its clip would have ended. Used headless and when no sound card opens.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly SlotTable<AudioClipInfo> m_Clips = new();
    private readonly SlotTable<Voice> m_Voices = new();

    // A file is held once, as a real device decodes it once: a clip read again after the resource cache was emptied
    // (every scene change) finds its first load here instead of taking a new slot for good.
    private readonly Dictionary<(string Path, AudioClipInfo Info), AudioClipHandle> m_ClipsByFile = [];

    public bool IsAudible => false;

    /// <summary>Voices alive (created and not destroyed); lets tests see that sources clean up after themselves.</summary>
    public int VoiceCount => m_Voices.Count;

    /// <summary>Clips held: one per file, and one per load of a clip made in code.</summary>
    public int ClipCount => m_Clips.Count;

    public AudioClipHandle LoadClip(string? filePath, AudioClipInfo info, out string? error)
    {
        error = null;
        if (filePath is not null && m_ClipsByFile.TryGetValue((filePath, info), out var known))
        {
            return known;
        }

        var handle = new AudioClipHandle(m_Clips.Add(info));
        if (filePath is not null)
        {
            m_ClipsByFile[(filePath, info)] = handle;
        }

        return handle;
    }

    public AudioVoiceHandle CreateVoice(AudioClipHandle clip)
    {
        if (!m_Clips.TryIndex(clip.Id, out var c))
        {
            return default;
        }

        return new AudioVoiceHandle(m_Voices.Add(new Voice { Clip = m_Clips.Items[c], Volume = 1f, Pitch = 1f }));
    }

    public void DestroyVoice(AudioVoiceHandle voice)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            m_Voices.RemoveAt(i);
        }
    }

    public void Play(AudioVoiceHandle voice, int startSample)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            ref var v = ref m_Voices.Items[i];
            v.State = VoiceState.Playing;
            v.Clock.Position = Math.Clamp(startSample, 0, v.Clip.Samples);
        }
    }

    public void Pause(AudioVoiceHandle voice)
    {
        if (m_Voices.TryIndex(voice.Id, out var i) && m_Voices.Items[i].State == VoiceState.Playing)
        {
            m_Voices.Items[i].State = VoiceState.Paused;
        }
    }

    public void Resume(AudioVoiceHandle voice)
    {
        if (m_Voices.TryIndex(voice.Id, out var i) && m_Voices.Items[i].State == VoiceState.Paused)
        {
            m_Voices.Items[i].State = VoiceState.Playing;
        }
    }

    public void Stop(AudioVoiceHandle voice)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            ref var v = ref m_Voices.Items[i];
            v.State = VoiceState.Stopped;
            v.Clock.Position = 0;
        }
    }

    public void SetVolume(AudioVoiceHandle voice, float volume)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            m_Voices.Items[i].Volume = volume;
        }
    }

    public void SetPitch(AudioVoiceHandle voice, float pitch)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            m_Voices.Items[i].Pitch = pitch;
        }
    }

    public void SetLoop(AudioVoiceHandle voice, bool loop)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            m_Voices.Items[i].Loop = loop;
        }
    }

    public bool IsPlaying(AudioVoiceHandle voice) => m_Voices.TryIndex(voice.Id, out var i) && m_Voices.Items[i].State == VoiceState.Playing;

    public int GetPosition(AudioVoiceHandle voice) => m_Voices.TryIndex(voice.Id, out var i) ? m_Voices.Items[i].Clock.Sample : 0;

    public void SetPosition(AudioVoiceHandle voice, int sample)
    {
        if (m_Voices.TryIndex(voice.Id, out var i))
        {
            ref var v = ref m_Voices.Items[i];
            v.Clock.Position = Math.Clamp(sample, 0, v.Clip.Samples);
        }
    }

    /// <summary>The gain last pushed to a voice (what a speaker would have been given).</summary>
    public float GetVolume(AudioVoiceHandle voice) => m_Voices.TryIndex(voice.Id, out var i) ? m_Voices.Items[i].Volume : 0f;

    public void Update(float unscaledDeltaSeconds)
    {
        var items = m_Voices.Items;
        for (var i = 0; i < m_Voices.HighWater; i++)
        {
            if (!m_Voices.IsUsed(i))
            {
                continue;
            }

            ref var v = ref items[i];
            if (v.State == VoiceState.Playing &&
                !v.Clock.Advance(unscaledDeltaSeconds, v.Pitch, v.Clip.Frequency, v.Clip.Samples, v.Loop))
            {
                v.State = VoiceState.Stopped;
            }
        }
    }

    public void Dispose()
    {
    }

    private struct Voice
    {
        public AudioClipInfo Clip;
        public VoiceClock Clock;
        public VoiceState State;
        public float Volume;
        public float Pitch;
        public bool Loop;
    }
}

/// <summary>What a device voice is doing.</summary>
internal enum VoiceState : byte
{
    Stopped,
    Playing,
    Paused,
}
