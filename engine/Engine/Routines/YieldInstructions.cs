namespace Engine;

/// <summary>Something a routine can yield to keep waiting while <see cref="KeepWaiting"/> is true.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Base for custom waits: the routine resumes on the first frame KeepWaiting reads false.</summary>
public abstract class CustomYieldInstruction : IYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits for a number of scaled seconds; a time scale of 0 holds it forever.</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly float m_Seconds;
    private float m_End = float.NaN;

    public WaitForSeconds(float seconds)
    {
        m_Seconds = seconds;
    }

    public bool KeepWaiting
    {
        get
        {
            if (float.IsNaN(m_End))
            {
                m_End = Time.TimeSinceStart + m_Seconds;
            }

            return Time.TimeSinceStart < m_End - 1e-6f;
        }
    }

    /// <summary>Lets one instance serve again (cached waits avoid an allocation per yield).</summary>
    public WaitForSeconds Reset()
    {
        m_End = float.NaN;
        return this;
    }
}

/// <summary>Waits for a number of unscaled seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : IYieldInstruction
{
    private readonly float m_Seconds;
    private float m_End = float.NaN;

    public WaitForSecondsRealtime(float seconds)
    {
        m_Seconds = seconds;
    }

    public bool KeepWaiting
    {
        get
        {
            if (float.IsNaN(m_End))
            {
                m_End = Time.UnscaledTime + m_Seconds;
            }

            return Time.UnscaledTime < m_End - 1e-6f;
        }
    }

    public WaitForSecondsRealtime Reset()
    {
        m_End = float.NaN;
        return this;
    }
}

/// <summary>Keeps waiting while the condition holds.</summary>
public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> m_Condition;

    public WaitWhile(Func<bool> condition)
    {
        m_Condition = condition;
    }

    public bool KeepWaiting => m_Condition();
}

/// <summary>Keeps waiting until the condition holds.</summary>
public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> m_Condition;

    public WaitUntil(Func<bool> condition)
    {
        m_Condition = condition;
    }

    public bool KeepWaiting => !m_Condition();
}
