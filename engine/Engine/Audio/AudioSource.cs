namespace Engine.Audio;

/// <summary>
/// Plays a clip on its object: volume, pitch, loop, mute, pause, seeking in samples, extra one-shot copies, and a
/// mixer group whose volumes (and those of the groups above it) scale what is heard.
/// Disabling the source or its object stops it, as a speaker switched off.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private bool m_Loop;
    private bool m_Mute;
    private bool m_Paused;
    private int m_StartSample;
    private AudioSystem? m_System;
    private AudioVoiceHandle m_Voice;
    private float m_PushedVolume;
    private float m_PushedPitch;
    private bool m_PushedLoop;
    private bool m_VoiceFresh;
    private OneShot[] m_OneShots = [];
    private int m_OneShotCount;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value))
            {
                return;
            }

            DestroyMainVoice();
            m_Paused = false;
            m_StartSample = 0;
            m_Clip = value;
        }
    }

    /// <summary>0 to 1, before the mixer.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together; -3 to 3 (negative plays backwards where the device can).</summary>
    public float Pitch
    {
        get => m_Pitch;
        set => m_Pitch = Math.Clamp(value, -3f, 3f);
    }

    public bool Loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>Silences the source without stopping its clock.</summary>
    public bool Mute
    {
        get => m_Mute;
        set => m_Mute = value;
    }

    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 (most important) to 256. Kept for authored data; the devices here never need to drop a voice.</summary>
    public int Priority { get; set; } = 128;

    /// <summary>The mixer group the source is heard through; null plays straight out.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>What the device is given: volume × the gains of the output group and all its ancestors (0 when muted).</summary>
    public float EffectiveVolume => m_Mute ? 0f : m_Volume * (OutputAudioMixerGroup?.EffectiveGain ?? 1f);

    /// <summary>True while the clip or any one-shot is audible (paused is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            var device = m_System?.Device;
            if (device is null)
            {
                return false;
            }

            if (m_Voice.IsValid && device.IsPlaying(m_Voice))
            {
                return true;
            }

            for (var i = 0; i < m_OneShotCount; i++)
            {
                if (device.IsPlaying(m_OneShots[i].Voice))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Playback position of the clip in sample frames. Set while stopped, it is where the next <see cref="Play"/> starts.
    /// </summary>
    public int TimeSamples
    {
        get
        {
            var device = m_System?.Device;
            if (device is not null && m_Voice.IsValid && (m_Paused || device.IsPlaying(m_Voice)))
            {
                return device.GetPosition(m_Voice);
            }

            return m_StartSample;
        }
        set
        {
            var sample = Math.Clamp(value, 0, m_Clip?.Samples ?? 0);
            var device = m_System?.Device;
            if (device is not null && m_Voice.IsValid && (m_Paused || device.IsPlaying(m_Voice)))
            {
                device.SetPosition(m_Voice, sample);
            }
            else
            {
                m_StartSample = sample;
            }
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => m_Clip is { Frequency: > 0 } c ? (float)((double)TimeSamples / c.Frequency) : 0f;
        set
        {
            if (m_Clip is { Frequency: > 0 } c)
            {
                TimeSamples = (int)Math.Round((double)value * c.Frequency);
            }
        }
    }

    /// <summary>Plays the clip from the start (or from a position set while stopped); restarts it when already playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
        {
            return;
        }

        if (m_Clip is null)
        {
            Debug.LogWarning("AudioSource on '" + HierarchyPath + "' has no clip to play");
            return;
        }

        var device = m_System!.Device;
        if (!m_Voice.IsValid)
        {
            m_Voice = device.CreateVoice(m_System.Bind(m_Clip));
            m_VoiceFresh = true;
        }

        PushMain(device);
        device.Play(m_Voice, m_StartSample);
        m_StartSample = 0;
        m_Paused = false;
    }

    /// <summary>Plays a clip once more on top of whatever plays, scaled by <paramref name="volumeScale"/>; copies overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot"))
        {
            return;
        }

        if (clip is null)
        {
            Debug.LogWarning("PlayOneShot on '" + HierarchyPath + "' was given no clip");
            return;
        }

        var device = m_System!.Device;
        var voice = device.CreateVoice(m_System.Bind(clip));
        if (!voice.IsValid)
        {
            return;
        }

        if (m_OneShotCount == m_OneShots.Length)
        {
            Array.Resize(ref m_OneShots, Math.Max(4, m_OneShotCount * 2));
        }

        var scale = Math.Max(0f, volumeScale);
        ref var shot = ref m_OneShots[m_OneShotCount++];
        shot = new OneShot { Voice = voice, Scale = scale, PushedVolume = EffectiveVolume * scale, PushedPitch = m_Pitch };
        device.SetVolume(voice, shot.PushedVolume);
        device.SetPitch(voice, m_Pitch);
        device.Play(voice, 0);
        if (m_Paused)
        {
            device.Pause(voice);
        }
    }

    /// <summary>Holds the clip and every one-shot where they are.</summary>
    public void Pause()
    {
        var device = m_System?.Device;
        if (device is null)
        {
            return;
        }

        if (m_Voice.IsValid && device.IsPlaying(m_Voice))
        {
            device.Pause(m_Voice);
            m_Paused = true;
        }

        for (var i = 0; i < m_OneShotCount; i++)
        {
            if (device.IsPlaying(m_OneShots[i].Voice))
            {
                device.Pause(m_OneShots[i].Voice);
                m_Paused = true;
            }
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        var device = m_System?.Device;
        if (device is null || !m_Paused)
        {
            return;
        }

        m_Paused = false;
        if (m_Voice.IsValid)
        {
            device.Resume(m_Voice);
        }

        for (var i = 0; i < m_OneShotCount; i++)
        {
            device.Resume(m_OneShots[i].Voice);
        }
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        m_Paused = false;
        m_StartSample = 0;
        var device = m_System?.Device;
        if (device is null)
        {
            return;
        }

        if (m_Voice.IsValid)
        {
            device.Stop(m_Voice);
        }

        ReleaseOneShots(device);
    }

    protected override void OnEnable()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            return;
        }

        m_System = AudioSystem.Get(runtime);
        m_System.Register(this);
        if (PlayOnAwake && m_Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        m_Paused = false;
        m_StartSample = 0;
        if (m_System is not null)
        {
            ReleaseVoices(m_System.Device);
            m_System.Unregister(this);
        }
    }

    protected override void OnDestroy()
    {
        if (m_System is not null)
        {
            ReleaseVoices(m_System.Device);
            m_System.Unregister(this);
        }
    }

    /// <summary>Brings the device in line with the source; only what changed is sent.</summary>
    internal void PushToDevice(IAudioDevice device)
    {
        if (m_Voice.IsValid)
        {
            PushMain(device);
        }

        if (m_OneShotCount == 0)
        {
            return;
        }

        var volume = EffectiveVolume;
        for (var i = 0; i < m_OneShotCount; i++)
        {
            ref var shot = ref m_OneShots[i];
            var v = volume * shot.Scale;
            if (v != shot.PushedVolume)
            {
                device.SetVolume(shot.Voice, v);
                shot.PushedVolume = v;
            }

            if (m_Pitch != shot.PushedPitch)
            {
                device.SetPitch(shot.Voice, m_Pitch);
                shot.PushedPitch = m_Pitch;
            }
        }
    }

    /// <summary>Frees the voices of one-shots that have finished.</summary>
    internal void ReapOneShots(IAudioDevice device)
    {
        if (m_Paused)
        {
            return;
        }

        for (var i = m_OneShotCount - 1; i >= 0; i--)
        {
            if (device.IsPlaying(m_OneShots[i].Voice))
            {
                continue;
            }

            device.DestroyVoice(m_OneShots[i].Voice);
            m_OneShots[i] = m_OneShots[--m_OneShotCount];
            m_OneShots[m_OneShotCount] = default;
        }
    }

    internal void ReleaseVoices(IAudioDevice device)
    {
        if (m_Voice.IsValid)
        {
            device.DestroyVoice(m_Voice);
            m_Voice = default;
        }

        ReleaseOneShots(device);
    }

    /// <summary>The device voice of the clip, for tests and diagnostics.</summary>
    internal AudioVoiceHandle Voice => m_Voice;

    internal int OneShotCount => m_OneShotCount;

    internal AudioVoiceHandle OneShotVoice(int index) => m_OneShots[index].Voice;

    private void PushMain(IAudioDevice device)
    {
        var fresh = m_VoiceFresh;
        m_VoiceFresh = false;
        var volume = EffectiveVolume;
        if (fresh || volume != m_PushedVolume)
        {
            device.SetVolume(m_Voice, volume);
            m_PushedVolume = volume;
        }

        if (fresh || m_Pitch != m_PushedPitch)
        {
            device.SetPitch(m_Voice, m_Pitch);
            m_PushedPitch = m_Pitch;
        }

        if (fresh || m_Loop != m_PushedLoop)
        {
            device.SetLoop(m_Voice, m_Loop);
            m_PushedLoop = m_Loop;
        }
    }

    private void ReleaseOneShots(IAudioDevice device)
    {
        for (var i = 0; i < m_OneShotCount; i++)
        {
            device.DestroyVoice(m_OneShots[i].Voice);
            m_OneShots[i] = default;
        }

        m_OneShotCount = 0;
    }

    private void DestroyMainVoice()
    {
        if (m_Voice.IsValid)
        {
            m_System?.Device.DestroyVoice(m_Voice);
            m_Voice = default;
        }
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled && m_System is not null)
        {
            return true;
        }

        Debug.LogWarning(what + " on a disabled AudioSource on '" + HierarchyPath + "' does nothing");
        return false;
    }

    private struct OneShot
    {
        public AudioVoiceHandle Voice;
        public float Scale;
        public float PushedVolume;
        public float PushedPitch;
    }
}
