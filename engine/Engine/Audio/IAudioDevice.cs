namespace Engine.Audio;

/// <summary>
/// The backend that turns clips into sound: a speaker through a native library, or nothing but a clock.
/// Handles are plain numbers so the per-frame path never allocates; a stale or empty handle is ignored.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that only keeps time (headless, no sound card).</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Makes a clip playable. Always gives a usable handle: when the file cannot be decoded the device keeps time
    /// for it silently and says why in <paramref name="error"/>. A null path is a clip made in code (silent).
    /// </summary>
    AudioClipHandle LoadClip(string? filePath, AudioClipInfo info, out string? error);

    /// <summary>A voice plays one clip at a time; several voices on one clip play copies at once.</summary>
    AudioVoiceHandle CreateVoice(AudioClipHandle clip);

    void DestroyVoice(AudioVoiceHandle voice);

    /// <summary>Starts (or restarts) the voice at the given sample frame.</summary>
    void Play(AudioVoiceHandle voice, int startSample);

    void Pause(AudioVoiceHandle voice);

    void Resume(AudioVoiceHandle voice);

    /// <summary>Stops and rewinds to the start.</summary>
    void Stop(AudioVoiceHandle voice);

    /// <summary>Linear gain, already multiplied through the mixer.</summary>
    void SetVolume(AudioVoiceHandle voice, float volume);

    void SetPitch(AudioVoiceHandle voice, float pitch);

    void SetLoop(AudioVoiceHandle voice, bool loop);

    /// <summary>True while sound is coming out; false once paused, stopped or past the end of a non-looping clip.</summary>
    bool IsPlaying(AudioVoiceHandle voice);

    /// <summary>Playback position in sample frames (per channel).</summary>
    int GetPosition(AudioVoiceHandle voice);

    void SetPosition(AudioVoiceHandle voice, int sample);

    /// <summary>Called once a frame with real seconds, after volumes were pushed.</summary>
    void Update(float unscaledDeltaSeconds);
}

/// <summary>A clip as loaded into one device.</summary>
public readonly record struct AudioClipHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>One playing slot of a device.</summary>
public readonly record struct AudioVoiceHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>The shape of a clip's sound: sample frames per channel, channels and sample rate.</summary>
public readonly record struct AudioClipInfo(int Samples, int Channels, int Frequency)
{
    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;
}
