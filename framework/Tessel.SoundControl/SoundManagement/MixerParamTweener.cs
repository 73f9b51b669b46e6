using Engine.Audio;

namespace Tessel.Audio.SoundManagement;

/// <summary>Moves one exposed mixer parameter: the tween runs on linear volume, the mixer is written in decibels.</summary>
public sealed class MixerParamTweener
{
    private readonly AudioMixer m_Mixer;
    private readonly string m_Param;
    private readonly Func<float, float> m_Conv;
    private readonly ValueTweener m_Tweener;

    public MixerParamTweener(AudioMixer mixer, string param, float startValue, Func<float, float> conv)
    {
        m_Mixer = mixer;
        m_Param = param;
        m_Conv = conv;
        m_Tweener = new ValueTweener(startValue);
    }

    public string Param => m_Param;

    public float CurrentValue => m_Tweener.CurrentValue;

    public bool IsRunning => m_Tweener.IsRunning;

    /// <summary>Heads for <paramref name="end"/> from wherever the tween is now.</summary>
    public void Start(float end, float time) => m_Tweener.Start(end, time);

    /// <summary>Advances and writes the parameter; false once the tween had already ended.</summary>
    public bool Update(float unscaledDelta)
    {
        if (!m_Tweener.IsRunning)
        {
            return false;
        }

        m_Mixer.SetFloat(m_Param, m_Conv(m_Tweener.Get(unscaledDelta)));
        return true;
    }
}
