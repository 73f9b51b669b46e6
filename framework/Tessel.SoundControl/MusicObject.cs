/*
 * Takes one track through fade in, pause and fade out, then goes idle for reuse. PlayRequest ties
 * a stack entry's request to the source, and from then on UpdateFrame has to run every frame,
 * because it advances the fade and writes the resulting volume. Stop and Pause start a fade whose
 * end calls Finish or OnPaused, so their effect comes in a later UpdateFrame, except that stopping
 * a paused object finishes it at once. A null Request marks the idle state.
 */
using Engine;
using Engine.Audio;

namespace Tessel.Audio;

/// <summary>
/// A pooled engine object with a looping audio source that plays one track with a fade. Stopping fades out in
/// proportion to how loud it is; finishing stores the position so the track can resume there.
/// </summary>
public sealed class MusicObject
{
    private readonly GameObject m_Object;
    private readonly AudioSource m_Source;
    private readonly ValueTweener m_FadeVolume = new(0f);
    private readonly Action m_OnFinish;
    private readonly Action m_OnPaused;
    /// <summary>
    /// Set by Stop and cleared only by PlayRequest, so it stays true after Finish; while it is set,
    /// Pause and Resume do nothing.
    /// </summary>
    private bool m_Stop;

    internal MusicObject(Transform root)
    {
        m_Object = new GameObject("MusicObject", root);
        m_Object.SetActive(false);
        m_Source = m_Object.AddComponent<AudioSource>(static s =>
        {
            s.PlayOnAwake = false;
            s.Priority = 0;
            s.Loop = true;
        });
        m_OnFinish = Finish;
        m_OnPaused = OnPaused;
    }

    public MusicRequest? Request { get; private set; }

    public MusicInfo? Music { get; private set; }

    public MusicStack.Entry? Entry { get; private set; }

    public bool IsPause { get; private set; }

    public bool IsStopping => m_Stop;

    /// <summary>The fade factor the track's volume is multiplied by.</summary>
    public float FadeValue => m_FadeVolume.CurrentValue;

    public AudioSource Source => m_Source;

    public GameObject GameObject => m_Object;

    internal void PlayRequest(MusicRequest req, MusicStack.Entry entry, float time, AudioMixerGroup? group)
    {
        m_Stop = false;
        IsPause = false;
        Entry = entry;
        Request = req;
        Music = req.Music;
        m_Object.SetActive(true);
        m_Source.Clip = Music?.Clip;
        m_Source.OutputAudioMixerGroup = group;
        m_Source.Pitch = Music?.Pitch ?? 1f;
        m_Source.Loop = true;
        // Silent until UpdateFrame writes the first faded volume; otherwise the track would begin
        // at the level the source last had.
        m_Source.Volume = 0f;
        m_Source.TimeSamples = req.Position;
        m_Source.Play();
        m_FadeVolume.Start(0f, 1f, time);
    }

    /// <summary>One frame; false once the object has finished.</summary>
    internal bool UpdateFrame(float unscaledDelta)
    {
        if (Request is null)
        {
            return false;
        }

        if (m_FadeVolume.IsRunning)
        {
            var fade = m_FadeVolume.Get(unscaledDelta);

            // The fade's end may have finished the object just now.
            if (Music is { } music)
            {
                m_Source.Volume = music.Volume * fade;
            }
        }

        // The frame whose fade ends in Finish still returns true; the next call finds Request null
        // and returns false.
        return true;
    }

    internal void Stop(float time)
    {
        m_Stop = true;
        // A paused track has already faded to silence, so there is nothing left to fade.
        if (IsPause)
        {
            Finish();
            return;
        }

        // Scaling the time keeps the slope constant: with time 2, a track at fade 1 takes 2
        // seconds, one caught at 0.5 takes 1.
        var from = m_FadeVolume.CurrentValue;
        m_FadeVolume.Start(from, 0f, from * time, m_OnFinish);
    }

    internal void Pause(float time)
    {
        if (m_Stop || IsPause)
        {
            return;
        }

        m_FadeVolume.Start(0f, time, m_OnPaused);
    }

    internal void Resume(float time)
    {
        if (!IsPause || m_Stop)
        {
            return;
        }

        m_Source.UnPause();
        IsPause = false;
        m_FadeVolume.Stop(false);
        m_FadeVolume.Start(1f, time);
    }

    internal void DestroyObject() => EngineObject.Destroy(m_Object);

    private void OnPaused()
    {
        m_Source.Pause();
        IsPause = true;
    }

    private void Finish()
    {
        if (Request is { } req)
        {
            // Read before the source is stopped and loses its clip. The request belongs to the
            // stack entry and outlives this play, so a later PlayRequest can start from here.
            req.Position = m_Source.TimeSamples;
        }

        IsPause = false;
        m_Source.Stop();
        m_Source.Clip = null;
        Request = null;
        Music = null;
        Entry = null;
        if (EngineObject.IsAlive(m_Object))
        {
            m_Object.SetActive(false);
        }
    }
}
