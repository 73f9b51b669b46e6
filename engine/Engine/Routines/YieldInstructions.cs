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

/// <summary>Waits a number of seconds of some clock; the wait starts counting when first asked.</summary>
public abstract class TimedWait : IYieldInstruction
{
    private readonly float m_Seconds;
    private float m_End = float.NaN;

    protected TimedWait(float seconds)
    {
        m_Seconds = seconds;
    }

    /// <summary>The clock the wait reads.</summary>
    protected abstract float Now { get; }

    public bool KeepWaiting
    {
        get
        {
            if (float.IsNaN(m_End))
            {
                m_End = Now + m_Seconds;
            }

            return Now < m_End - 1e-6f;
        }
    }

    /// <summary>Lets one instance serve again (cached waits avoid an allocation per yield).</summary>
    public void Restart() => m_End = float.NaN;
}

/// <summary>Waits for a number of scaled seconds; a time scale of 0 holds it forever.</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait(seconds)
{
    protected override float Now => Time.TimeSinceStart;
}

/// <summary>Waits for a number of unscaled seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait(seconds)
{
    protected override float Now => Time.UnscaledTime;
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
