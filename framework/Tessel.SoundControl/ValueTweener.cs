namespace Tessel.Audio;

/// <summary>
/// A float that moves from a start to an end value over a time, advanced by the caller's deltas, with an optional
/// easing curve and a callback at the end. Fades and volume changes run on it.
/// </summary>
public sealed class ValueTweener
{
    private readonly Func<float, float>? m_Easing;
    private float m_TweenTime;
    private float m_CurrentTime;
    private float m_StartValue;
    private float m_EndValue;
    private Action? m_OnComplete;

    public ValueTweener(float initValue, Func<float, float>? easing = null)
    {
        CurrentValue = initValue;
        m_StartValue = initValue;
        m_EndValue = initValue;
        m_Easing = easing;
    }

    public bool IsRunning { get; private set; }

    public float CurrentValue { get; private set; }

    public float EndValue => m_EndValue;

    /// <summary>Starts from <paramref name="start"/>; a running tween is replaced and its callback dropped.</summary>
    public void Start(float start, float end, float time, Action? onComplete = null)
    {
        m_StartValue = start;
        m_EndValue = end;
        m_TweenTime = time;
        m_CurrentTime = 0f;
        m_OnComplete = onComplete;
        CurrentValue = start;
        IsRunning = true;
    }

    /// <summary>Starts from the current value.</summary>
    public void Start(float end, float time, Action? onComplete = null) => Start(CurrentValue, end, time, onComplete);

    /// <summary>Stops a running tween; with <paramref name="complete"/> it jumps to the end and calls back once.</summary>
    public void Stop(bool complete)
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        var callback = m_OnComplete;
        m_OnComplete = null;
        if (complete)
        {
            CurrentValue = m_EndValue;
            callback?.Invoke();
        }
    }

    /// <summary>Advances by <paramref name="delta"/> seconds and returns the value; a zero-length tween ends on the first positive delta.</summary>
    public float Get(float delta)
    {
        if (!IsRunning)
        {
            return CurrentValue;
        }

        m_CurrentTime += delta;
        if (m_CurrentTime > m_TweenTime)
        {
            var end = m_EndValue;
            IsRunning = false;
            CurrentValue = end;
            var callback = m_OnComplete;
            m_OnComplete = null;
            callback?.Invoke();
            return end;
        }

        // A zero-length tween asked with no time passed stays at its start rather than dividing by zero.
        var progress = m_TweenTime > 0f ? m_CurrentTime / m_TweenTime : 0f;
        if (m_Easing is not null)
        {
            progress = m_Easing(progress);
        }

        CurrentValue = m_StartValue + (progress * (m_EndValue - m_StartValue));
        return CurrentValue;
    }
}
