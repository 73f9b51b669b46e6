using System.Numerics;
using Engine;
using Engine.Audio;

namespace Tessel.Audio;

/// <summary>
/// A pooled engine object with one audio source. It is prepared for a sound, started on its list's next frame,
/// and finished (back to idle and inactive) when the sound ends or is stopped.
/// </summary>
public sealed class SoundObject
{
    private readonly PlayingList m_PlayingList;
    private readonly GameObject m_Object;
    private readonly AudioSource m_Source;
    private readonly Transform m_TransformCache;
    private bool m_Init;
    private SoundInfo? m_Info;
    private AudioMixerGroup? m_Group;
    private PlayingSoundContext? m_Context;
    private float m_Pitch = 1f;
    private float m_Volume = 1f;
    private bool m_IsPlay;

    internal SoundObject(PlayingList list, Transform root)
    {
        m_PlayingList = list;
        m_Object = new GameObject("SoundObject", root);
        m_Object.SetActive(false);
        m_Source = m_Object.AddComponent<AudioSource>(static s => s.PlayOnAwake = false);
        m_TransformCache = m_Object.Transform;
    }

    public bool IsPause { get; private set; }

    public string? ControlId { get; private set; }

    /// <summary>Game time (scaled) at which the sound started.</summary>
    public float PlayStartTime { get; private set; }

    public AudioSource Source => m_Source;

    public GameObject GameObject => m_Object;

    public SoundInfo? Info => m_Info;

    internal PlayingSoundContext? Context => m_Context;

    /// <summary>In use: prepared for a sound and not yet finished.</summary>
    internal bool IsInUse => m_IsPlay;

    internal void Prepare(SoundInfo info, AudioMixerGroup? group, PlayingSoundContext? context)
    {
        m_Init = false;
        m_IsPlay = true;
        m_Info = info;
        m_Group = group;
        m_Context = context;
        ControlId = info.ControlId;

        // Until it starts, a prepared copy counts as starting now, not at the time of the object's last use.
        PlayStartTime = Time.TimeSinceStart;
    }

    /// <summary>One frame of a sound in use; false when it has finished.</summary>
    internal bool Update()
    {
        if (!m_Init)
        {
            Begin();

            // A context let go of before the start stops the object from inside Begin.
            if (!m_IsPlay)
            {
                return false;
            }
        }

        if (IsPause || m_Source.IsPlaying)
        {
            return true;
        }

        Finish();
        return false;
    }

    internal void UnPause()
    {
        if (IsPause)
        {
            IsPause = false;
            m_Source.UnPause();
        }
    }

    internal void PlaySource(bool loop, float pitchFactor)
    {
        m_Source.Loop = loop;
        if (m_Pitch != pitchFactor && m_Info is not null)
        {
            m_Pitch = pitchFactor;
            m_Source.Pitch = m_Info.Pitch * pitchFactor;
        }

        m_Source.Play();
    }

    /// <summary>Finishes the sound and hands the object straight back to its list's pool.</summary>
    internal void Stop() => m_PlayingList.Stop(this);

    /// <summary>Back to idle: the source is silent and empty, the context let go, the object inactive.</summary>
    internal void Finish()
    {
        m_Info = null;
        m_Group = null;
        ControlId = null;
        m_IsPlay = false;
        m_Init = false;
        IsPause = false;
        if (m_Source.IsPlaying)
        {
            m_Source.Stop();
        }

        m_Source.Clip = null;
        var context = m_Context;
        m_Context = null;
        context?.Dispose();
        if (EngineObject.IsAlive(m_Object))
        {
            m_Object.SetActive(false);
        }
    }

    internal void DestroyObject() => EngineObject.Destroy(m_Object);

    private void Begin()
    {
        m_Init = true;
        var info = m_Info!;
        m_Object.SetActive(true);
        if (m_TransformCache.LocalPosition != Vector3.Zero)
        {
            m_TransformCache.LocalPosition = Vector3.Zero;
        }

        m_Source.Clip = info.Clip;
        m_Source.OutputAudioMixerGroup = m_Group;
        m_Volume = 1f;
        m_Pitch = 1f;
        if (m_Source.Volume != info.Volume * m_Volume)
        {
            m_Source.Volume = info.Volume * m_Volume;
        }

        if (m_Source.Pitch != info.Pitch * m_Pitch)
        {
            m_Source.Pitch = info.Pitch * m_Pitch;
        }

        m_Source.Loop = false;
        IsPause = false;
        if (m_Context is not null)
        {
            m_Context.Play(this);
        }
        else
        {
            m_Source.Play();
        }

        PlayStartTime = Time.TimeSinceStart;
    }
}
